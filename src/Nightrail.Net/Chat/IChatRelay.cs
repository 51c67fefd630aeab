namespace Nightrail.Net.Chat;

/// <summary>
/// Carries channel lines between the chat services of several nodes and keeps the channels' history where all
/// of them read it. The chat server calls it on its service thread; lines from other nodes wait in it until
/// the server takes them.
/// </summary>
public interface IChatRelay : IDisposable
{
    /// <summary>The next line number of a channel, shared by every node.</summary>
    long NextLineId(string channel);

    /// <summary>Sends a line (its message packet) to the other nodes and adds it to the channel's history.</summary>
    void Publish(string channel, byte[] messagePacket, int historyLength);

    /// <summary>The channel's last <paramref name="count"/> message packets, oldest first (all of them when negative).</summary>
    IReadOnlyList<byte[]> History(string channel, int count);

    /// <summary>A message packet published on another node, if one is waiting.</summary>
    bool TryTake(out byte[] messagePacket);
}
