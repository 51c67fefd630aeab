using System.Globalization;
using Nightrail.Net.Protocol;

namespace Nightrail.Net.Server;

/// <summary>
/// Names identify slots and owners inside a room, so no two members share one. A newcomer whose name is taken
/// keeps the name's stem and gets a fresh three-digit number; the joined-room snapshot tells it the name it got.
/// </summary>
internal static class RoomNickNames
{
    private const int SuffixLength = 3;

    public static string Unique(string wanted, ServerRoom room, Random random)
    {
        if (!IsTaken(wanted, room)) return wanted;
        var stem = HasSuffix(wanted) ? wanted[..^SuffixLength] : wanted;
        if (stem.Length > NameRules.MaxNickNameLength - SuffixLength)
        {
            stem = stem[..(NameRules.MaxNickNameLength - SuffixLength)];
            if (char.IsHighSurrogate(stem[^1])) stem = stem[..^1];
        }
        // A room holds far fewer members than there are numbers, so a free one turns up at once.
        var start = random.Next(100, 1000);
        for (var i = 0; i < 900; i++)
        {
            var candidate = stem + (100 + (start - 100 + i) % 900).ToString(CultureInfo.InvariantCulture);
            if (!IsTaken(candidate, room)) return candidate;
        }
        return wanted;
    }

    private static bool HasSuffix(string name) =>
        name.Length > SuffixLength && name[^SuffixLength..].All(char.IsAsciiDigit);

    private static bool IsTaken(string name, ServerRoom room)
    {
        foreach (var member in room.Members) if (string.Equals(member.NickName, name, StringComparison.Ordinal)) return true;
        // A dropped player's name stays its own while it may come back.
        foreach (var ticket in room.Tickets) if (string.Equals(ticket.NickName, name, StringComparison.Ordinal)) return true;
        return false;
    }
}
