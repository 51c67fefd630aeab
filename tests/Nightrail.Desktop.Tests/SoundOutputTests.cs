using Nightrail.Game;
using System.Text.Json;
using Xunit.Abstractions;

namespace Nightrail.Desktop.Tests;

/// <summary>
/// The real sound output: the game in a window plays into a PulseAudio null sink while the sink's monitor
/// is recorded. The jump voice (the script presses jump at 1.8 s) and the door that the night set's action
/// list bangs 3 s after the scene starts must both be in the recording, as far apart as the game started
/// them, well above the floor of the lamp's hum and the quiet around them.
/// </summary>
public class SoundOutputTests(ITestOutputHelper output) : IDisposable
{
    // Late enough that the recording (which starts only once the game's sound flows) has caught up.
    private const float JumpAt = 1.8f;
    private const float Frame = 0.02f;
    private readonly string folder = Directory.CreateTempSubdirectory("nightrail-sound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Energy of the voice and knock band (500 Hz to 4 kHz, above the mains hum) in frames of 20 ms.</summary>
    private static float[] BandEnergy(float[] samples)
    {
        var low = Biquad.HighPass(500f);
        var high = Biquad.LowPass(4000f);
        int per = (int)(Frame * PulseSink.Rate);
        var energy = new float[samples.Length / per];
        for (int f = 0; f < energy.Length; f++)
        {
            double sum = 0;
            for (int i = 0; i < per; i++)
            {
                float x = high.Process(low.Process(samples[f * per + i]));
                sum += x * x;
            }
            energy[f] = (float)(sum / per);
        }
        return energy;
    }

    private static float Db(float ratio) => 10f * MathF.Log10(MathF.Max(ratio, 1e-12f));

    /// <summary>When the game says it started the first sound whose clip name begins so: game time, unscaled time, real time.</summary>
    private static (float time, float unscaled, float real) Started(JsonElement report, string clipPrefix)
    {
        foreach (var p in report.GetProperty("sounds").GetProperty("played").EnumerateArray())
            if (p.GetProperty("clip").GetString()!.StartsWith(clipPrefix, StringComparison.Ordinal))
                return (p.GetProperty("time").GetSingle(), p.GetProperty("unscaledTime").GetSingle(), p.GetProperty("realTime").GetSingle());
        throw new Xunit.Sdk.XunitException($"the game played no \"{clipPrefix}\" sound");
    }

    [SoundFact]
    public void The_jump_voice_and_the_scripted_door_reach_the_speakers_at_their_times()
    {
        var script = Path.Combine(folder, "jump.txt");
        File.WriteAllText(script, $"{JumpAt} key down SPACE\n{JumpAt + 0.05f} key up SPACE\n{PlaceholderNightSet.DoorBangSeconds + 1.8f} quit\n");
        var reportPath = Path.Combine(folder, "report.json");
        var recording = PulseSink.Record(Path.Combine(folder, "capture.raw"));
        Thread.Sleep(300); // the recorder is listening before the game opens its device
        var run = DesktopProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = XServer.Display, ["PULSE_SERVER"] = PulseSink.Server, ["PULSE_SINK"] = PulseSink.SinkName },
            "--settings", Path.Combine(folder, "settings.json"), "--seed", "3", "--input-script", script, "--report", reportPath);
        Thread.Sleep(1000); // the recorder delivers in blocks: give the last one time to arrive
        var samples = recording.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.DoesNotContain("runs silent", run.Output + run.Errors);

        // The game's own account: the jump when the script pressed it, the door three seconds of game time in.
        var report = JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement;
        var jumpStarted = Started(report, "jump male");
        var doorStarted = Started(report, "door close");
        output.WriteLine($"the game started the jump voice at {jumpStarted.unscaled:0.000} s and the door at {doorStarted.unscaled:0.000} s (game time {doorStarted.time:0.000} s)");
        Assert.InRange(jumpStarted.unscaled, JumpAt, JumpAt + 0.3f);
        Assert.InRange(doorStarted.time, PlaceholderNightSet.DoorBangSeconds, PlaceholderNightSet.DoorBangSeconds + 0.4f);

        // What reached the sink: the capture begins when the game's sound starts flowing, so it is read by
        // onsets; the first must be the jump and the next the door, as far apart as the game started them.
        var energy = BandEnergy(samples);
        Assert.True(energy.Length > 100, $"only {samples.Length} samples were captured");
        float floor = MathF.Max(energy.Order().ElementAt(energy.Length / 2), 1e-9f);
        var onsets = new List<float>();
        for (int f = 1; f < energy.Length; f++)
            if (energy[f] > floor * 20f && (onsets.Count == 0 || f * Frame - onsets[^1] > 0.6f)) onsets.Add(f * Frame);
        output.WriteLine($"captured {samples.Length / (float)PulseSink.Rate:0.00} s; floor {Db(floor):0.0} dB; onsets at {string.Join(", ", onsets.Select(o => o.ToString("0.00")))} s");
        Assert.True(onsets.Count == 2, $"expected the jump and the door above the floor and nothing else; onsets at {string.Join(", ", onsets)}");

        float jump = onsets[0], door = onsets[1];
        float Peak(float from, float to) => energy.Skip((int)(from / Frame)).Take(Math.Max(1, (int)((to - from) / Frame))).Max();
        float jumpPeak = Peak(jump, jump + 0.35f), doorPeak = Peak(door, door + 0.9f), between = Peak(jump + 0.5f, door - 0.1f);
        // Wall-clock time: the sound device plays in it, while the game's clocks skip the excess of a slow frame.
        float expectedGap = doorStarted.real - jumpStarted.real;
        output.WriteLine($"jump peak {Db(jumpPeak / floor):0.0} dB over the floor, door peak {Db(doorPeak / floor):0.0} dB, between them {Db(between / floor):0.0} dB; gap {door - jump:0.00} s, started {expectedGap:0.00} s apart");
        // The sound device may fall behind (under software drawing the window takes most of the processor and
        // the device's feed starves for a moment), which only ever delays the later sound; it never plays early.
        Assert.InRange(door - jump, expectedGap - 0.1f, expectedGap + 0.5f);
        Assert.True(jumpPeak > floor * 20f && doorPeak > jumpPeak, "the door (at 0.9) should sound louder than the jump voice (at 0.3)");
        Assert.True(between < floor * 4f, $"something else sounded between the jump and the door: {Db(between / floor):0.0} dB over the floor");
    }
}
