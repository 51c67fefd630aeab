using Nightrail.Game;
using System.Text.Json;
using Xunit.Abstractions;

namespace Nightrail.Desktop.Tests;

/// <summary>
/// The real sound output: the game in a window plays into a PulseAudio null sink while the sink's monitor
/// is recorded. The jump voice (the script presses jump at 2.2 s) and the door that the night set's action
/// list bangs 3 s after the scene starts must both be in the recording, as far apart as the game started
/// them, well above the floor of the lamp's hum and the quiet around them.
/// </summary>
// With the other window runs, in turn: two recordings of the one sink would hear each other's game.
[Collection(XServer.Collection)]
public class SoundOutputTests(ITestOutputHelper output) : IDisposable
{
    // Late enough that the recording (which starts only once the game's sound flows) has caught up.
    private const float JumpAt = 2.2f;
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

    private static float Peak(float[] energy, float from, float to)
    {
        int a = Math.Max(0, (int)(from / Frame)), b = Math.Min(energy.Length, Math.Max(a + 1, (int)(to / Frame)));
        float max = 0f;
        for (int f = a; f < b; f++) max = MathF.Max(max, energy[f]);
        return max;
    }

    /// <summary>The time of the loudest frame in [from, to) (the whole of it by default).</summary>
    private static float LoudestAt(float[] energy, float from = 0f, float to = float.MaxValue)
    {
        int a = Math.Max(0, (int)(from / Frame)), b = (int)Math.Min(energy.Length, Math.Max(a + 1, to / Frame));
        int best = a;
        for (int f = a; f < b; f++)
            if (energy[f] > energy[best]) best = f;
        return best * Frame;
    }

    /// <summary>When the game says it started the first sound whose clip name begins so: game time, unscaled time, real time.</summary>
    private static (string clip, float time, float unscaled, float real) Started(JsonElement report, string clipPrefix)
    {
        foreach (var p in report.GetProperty("sounds").GetProperty("played").EnumerateArray())
            if (p.GetProperty("clip").GetString()!.StartsWith(clipPrefix, StringComparison.Ordinal))
                return (p.GetProperty("clip").GetString()!, p.GetProperty("time").GetSingle(), p.GetProperty("unscaledTime").GetSingle(), p.GetProperty("realTime").GetSingle());
        throw new Xunit.Sdk.XunitException($"the game played no \"{clipPrefix}\" sound");
    }

    [SoundFact]
    public void The_jump_voice_and_the_scripted_door_reach_the_speakers_at_their_times()
    {
        try { JumpAndListen(Directory.CreateDirectory(Path.Combine(folder, "1")).FullName); }
        catch (Xunit.Sdk.XunitException first)
        {
            // The capture goes through a real sound server: on a machine busy enough to stall its mixing blocks one
            // run's timing can smear. A game that plays these sounds wrong fails the second run the same way.
            output.WriteLine($"first run failed ({first.Message}); listening once more");
            JumpAndListen(Directory.CreateDirectory(Path.Combine(folder, "2")).FullName);
        }
    }

    private void JumpAndListen(string folder)
    {
        var script = Path.Combine(folder, "jump.txt");
        File.WriteAllText(script, $"{JumpAt} key down SPACE\n{JumpAt + 0.05f} key up SPACE\n{NightCues.DoorBangSeconds + 1.5f} quit\n");
        var reportPath = Path.Combine(folder, "report.json");
        var recording = PulseSink.Record(Path.Combine(folder, "capture.raw"));
        Thread.Sleep(300); // the recorder is listening before the game opens its device
        var run = DesktopProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = XServer.Display, ["PULSE_SERVER"] = PulseSink.Server, ["PULSE_SINK"] = PulseSink.SinkName },
            "--play", "offline", "--settings", Path.Combine(folder, "settings.json"), "--seed", "3", "--input-script", script, "--report", reportPath);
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
        // Game time runs in frames of at most a third of a second (the clock's cap), and a busy machine can take
        // the cue a frame or two after its moment.
        Assert.InRange(doorStarted.time, NightCues.DoorBangSeconds, NightCues.DoorBangSeconds + 0.7f);

        // What reached the sink: the capture begins when the game's sound starts flowing, so it is read by
        // onsets; the first must be the jump and the next the door, as far apart as the game started them.
        var energy = BandEnergy(samples);
        Assert.True(energy.Length > 100, $"only {samples.Length} samples were captured; the recorder said: {recording.Errors}");
        // The floor is the lamp's hum and the night's quiet while the game plays: the digital silence of the
        // recording before the game's sound flows and after it ends does not count.
        int first = Array.FindIndex(energy, e => e > 1e-12f), last = Array.FindLastIndex(energy, e => e > 1e-12f);
        Assert.True(first >= 0 && last - first > 50, "the game's sound never reached the sink");
        var playing = energy[first..(last + 1)];
        float floor = MathF.Max(playing.Order().ElementAt(playing.Length / 2), 1e-9f);
        var onsets = new List<float>();
        for (int f = 1; f < energy.Length; f++)
            if (energy[f] > floor * 10f && (onsets.Count == 0 || f * Frame - onsets[^1] > 0.6f)) onsets.Add(f * Frame);
        output.WriteLine($"captured {samples.Length / (float)PulseSink.Rate:0.00} s; floor {Db(floor):0.0} dB; onsets at {string.Join(", ", onsets.Select(o => o.ToString("0.00")))} s");
        Assert.True(onsets.Count == 2, $"expected the jump and the door above the floor and nothing else; onsets at {string.Join(", ", onsets)}");

        // Onsets find each sound; their loudest moments are compared, because the door's clip opens with a
        // creak below the onset level and bangs later. Where each clip is loudest comes from the bank itself.
        var jumpClip = SoundBank.Get(jumpStarted.clip);
        var doorClip = SoundBank.Get(doorStarted.clip);
        float jumpLoudest = LoudestAt(BandEnergy(jumpClip.samples)), doorLoudest = LoudestAt(BandEnergy(doorClip.samples));
        float jumpPeakAt = LoudestAt(energy, onsets[0] - 0.1f, onsets[0] + 0.4f);
        float doorPeakAt = LoudestAt(energy, onsets[1] - 0.1f, onsets[1] + 0.9f);
        float OverFloor(float t) => Db(energy[(int)(t / Frame)] / floor);
        float between = Peak(energy, jumpPeakAt + 0.4f, doorPeakAt - doorLoudest - 0.05f);
        float expectedGap = (doorStarted.real + doorLoudest) - (jumpStarted.real + jumpLoudest);
        output.WriteLine($"{jumpStarted.clip} loudest {OverFloor(jumpPeakAt):0.0} dB over the floor at {jumpPeakAt:0.00} s, {doorStarted.clip} {OverFloor(doorPeakAt):0.0} dB at {doorPeakAt:0.00} s; " +
            $"{doorPeakAt - jumpPeakAt:0.00} s apart where the game's times say {expectedGap:0.00} s; between them at most {Db(between / floor):0.0} dB");
        Assert.InRange(doorPeakAt - jumpPeakAt, expectedGap - 0.1f, expectedGap + 0.1f);
        // Which clip of each list plays, and so which of the two is louder, is the sound manager's pick; both
        // must stand well clear of the floor.
        Assert.True(OverFloor(jumpPeakAt) > 10f && OverFloor(doorPeakAt) > 10f,
            $"the jump voice ({OverFloor(jumpPeakAt):0.0} dB) and the door ({OverFloor(doorPeakAt):0.0} dB) should both stand 10 dB over the floor");
        Assert.True(between < floor * 4f, $"something else sounded between the jump and the door: {Db(between / floor):0.0} dB over the floor");
    }
}
