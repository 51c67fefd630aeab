namespace Nightrail.Game.Tests.voice;

public class JitterBufferTests
{
    /// <summary>Pushes frames whose one byte is their sequence number, then takes until the buffer runs dry.</summary>
    private static string Play(JitterBuffer buffer, params int[] arrivals)
    {
        foreach (int seq in arrivals) buffer.Push((ushort)seq, [(byte)seq]);
        var taken = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            var next = buffer.Take(out var frame);
            if (next == JitterBuffer.Next.None) break;
            taken.Add(next == JitterBuffer.Next.Lost ? "lost" : frame[0].ToString());
        }
        return string.Join(" ", taken);
    }

    [Theory]
    [InlineData(new[] { 1 }, "")]                          // one frame waits for a second
    [InlineData(new[] { 1, 2, 3 }, "1 2 3")]
    [InlineData(new[] { 3, 1, 2 }, "1 2 3")]               // reordered
    [InlineData(new[] { 1, 2, 4 }, "1 2 lost 4")]          // one lost: concealed
    [InlineData(new[] { 1, 1, 2 }, "1 2")]                 // a duplicate
    [InlineData(new[] { 65534, 65535, 0, 1 }, "254 255 0 1")] // the sequence wraps
    [InlineData(new[] { 1, 2, 40, 41 }, "40 41")]          // far ahead: the speaker starts over
    public void Frames_play_in_order_with_gaps_concealed(int[] arrivals, string played) =>
        Assert.Equal(played, Play(new JitterBuffer(), arrivals));

    [Fact]
    public void A_frame_older_than_the_one_playing_is_dropped()
    {
        var buffer = new JitterBuffer();
        Assert.Equal("5 6", Play(buffer, 5, 6));
        buffer.Push(4, [4]);
        Assert.Equal(1, buffer.Late);
        Assert.Equal("7 8", Play(buffer, 7, 8));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(VoiceFormat.MaxPacketBytes + 1)]
    public void An_empty_or_oversized_frame_is_not_kept(int size)
    {
        var buffer = new JitterBuffer();
        buffer.Push(1, new byte[size]);
        buffer.Push(2, new byte[size]);
        Assert.Equal(0, buffer.Count);
    }
}
