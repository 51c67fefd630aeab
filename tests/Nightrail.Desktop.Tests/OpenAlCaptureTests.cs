using Nightrail.Desktop.Audio;
using Nightrail.Engine;

namespace Nightrail.Desktop.Tests;

/// <summary>The capture device: a machine with none (or without the library) is told apart from one that records.</summary>
public class OpenAlCaptureTests
{
    [Fact]
    public void Opening_the_default_microphone_gives_a_device_that_reads_or_none_with_the_reason_logged()
    {
        var log = new ListLogSink();
        using var mic = OpenAlCapture.Open(log);
        if (mic is null)
        {
            Assert.Contains(log.Entries, e => e.Message.StartsWith("microphone: ") && e.Level == LogLevel.Warn);
            return;
        }
        var into = new short[VoiceFormatSamples];
        Thread.Sleep(100);
        Assert.InRange(mic.Read(into), 0, into.Length);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("microphone: capturing from"));
    }

    private const int VoiceFormatSamples = Nightrail.Game.VoiceFormat.SampleRate;
}
