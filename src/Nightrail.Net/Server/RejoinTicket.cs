using Nightrail.Net.Codec;

namespace Nightrail.Net.Server;

/// <summary>
/// The place a dropped player may take back: its actor number (and so its place in the member order, which
/// the game's slots follow), its name and its player properties, until <see cref="Expires"/>. Only the holder of
/// <see cref="Token"/> may claim it; the token was told to that player alone when it entered.
/// </summary>
internal sealed record RejoinTicket(string NickName, string Token, int Actor, PropertyTable Properties, TimeSpan Expires);
