namespace Nightrail.Game;

/// <summary>
/// One speaker's frames between the network and the decoder: put back in order by their sequence numbers, played
/// once a couple have gathered (so a late frame is not missed at once), and told apart as played, lost or none.
/// Frames older than the one playing are dropped; a gap far ahead starts the speaker over. Every slot keeps its
/// buffer, so a running voice allocates nothing.
/// </summary>
public sealed class JitterBuffer
{
    public enum Next { None, Frame, Lost }

    public const int Slots = 16;

    private readonly byte[][] payload = new byte[Slots][];
    private readonly int[] length = new int[Slots];
    private readonly bool[] held = new bool[Slots];
    private ushort next;
    private int count;
    private bool played;

    /// <summary>Frames gathered before a speaker starts to play: 40 ms against the network's unevenness.</summary>
    public int StartDepth { get; init; } = 2;

    public bool Playing { get; private set; }
    public int Count => count;

    /// <summary>Frames dropped for coming too late, or too far ahead of the one playing.</summary>
    public long Late { get; private set; }

    public JitterBuffer()
    {
        for (int i = 0; i < Slots; i++) payload[i] = new byte[VoiceFormat.MaxPacketBytes];
    }

    public void Push(ushort sequence, ReadOnlySpan<byte> frame)
    {
        if (frame.IsEmpty || frame.Length > VoiceFormat.MaxPacketBytes) return;
        if (count == 0 && !Playing)
        {
            // After a pause the speaker goes on from the new frame; one from before the pause is stale.
            if (played && (short)(sequence - next) is < 0 and > -Slots)
            {
                Late++;
                return;
            }
            next = sequence;
        }
        int ahead = (short)(sequence - next);
        if (ahead < 0)
        {
            // Before playing starts an earlier frame simply moves the start back, if the rest still fits.
            if (Playing || HeldSpan() - ahead >= Slots)
            {
                Late++;
                return;
            }
            next = sequence;
            ahead = 0;
        }
        else if (ahead >= Slots)
        {
            // A long gap (or a speaker that started over): what is held is older than anything worth playing.
            Late += count;
            Reset();
            next = sequence;
            ahead = 0;
        }
        int slot = sequence % Slots;
        if (held[slot]) return; // a duplicate
        frame.CopyTo(payload[slot]);
        length[slot] = frame.Length;
        held[slot] = true;
        count++;
    }

    /// <summary>
    /// The frame due now: <see cref="Next.Frame"/> with its packet, <see cref="Next.Lost"/> when it never came but later
    /// ones did (the decoder conceals it), <see cref="Next.None"/> when the speaker has nothing to play.
    /// </summary>
    public Next Take(out ReadOnlySpan<byte> frame)
    {
        frame = default;
        if (!Playing)
        {
            if (count < StartDepth) return Next.None;
            Playing = true;
        }
        if (count == 0)
        {
            // Run dry: the speaker paused (or the network did); gather again before playing on.
            Playing = false;
            return Next.None;
        }
        int slot = next % Slots;
        next++;
        if (!held[slot]) return Next.Lost;
        held[slot] = false;
        count--;
        played = true;
        frame = payload[slot].AsSpan(0, length[slot]);
        return Next.Frame;
    }

    public void Reset()
    {
        Array.Clear(held);
        count = 0;
        Playing = false;
        played = false;
    }

    /// <summary>How far the newest held frame is ahead of the next, plus one.</summary>
    private int HeldSpan()
    {
        int span = 0;
        for (int i = 0; i < Slots; i++)
            if (held[i]) span = Math.Max(span, ((i - next % Slots) + Slots) % Slots + 1);
        return span;
    }
}
