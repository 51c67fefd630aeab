using Nightrail.Game;
using System.Text.Json;
using Xunit.Abstractions;

namespace Nightrail.Desktop.Tests;

/// <summary>
/// Footsteps and thunder at the speakers: the game in a window walks from the start along the path onto the
/// rail bed, then (with --dev) a storm strikes, while a PulseAudio null sink's monitor is recorded. The
/// steps must come at the walk's rate, the path's and the ballast's must sound different, and the thunder
/// must carry its weight in the low end.
/// </summary>
// With the other window runs, in turn: two recordings of the one sink would hear each other's game.
[Collection(XServer.Collection)]
public class FootstepSoundTests(ITestOutputHelper output) : IDisposable
{
    private const float Frame = 0.01f;
    // The strike comes a while after the walk stops, so the thunder is measured against a quiet second, not the last steps.
    private const float WalkFrom = 1f, WalkTo = 7.4f, StrikeAt = 9f, QuitAt = 12f;
    private readonly string folder = Directory.CreateTempSubdirectory("nightrail-steps-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static float[] Energy(float[] samples, Func<Biquad[]> filters)
    {
        var chain = filters();
        int per = (int)(Frame * PulseSink.Rate);
        var energy = new float[samples.Length / per];
        for (int f = 0; f < energy.Length; f++)
        {
            double sum = 0;
            for (int i = 0; i < per; i++)
            {
                float x = samples[f * per + i];
                foreach (var b in chain) x = b.Process(x);
                sum += x * x;
            }
            energy[f] = (float)(sum / per);
        }
        return energy;
    }

    private static float Db(float ratio) => 10f * MathF.Log10(MathF.Max(ratio, 1e-12f));

    private static float Sum(float[] e, float from, float seconds)
    {
        int a = Math.Max(0, (int)(from / Frame)), b = Math.Min(e.Length, a + (int)(seconds / Frame));
        float s = 0f;
        for (int i = a; i < b; i++) s += e[i];
        return s;
    }

    [SoundFact]
    public void Steps_come_at_the_walk_rate_sound_of_their_ground_and_the_thunder_rumbles_low()
    {
        try { WalkAndListen(Directory.CreateDirectory(Path.Combine(folder, "1")).FullName); }
        catch (Xunit.Sdk.XunitException first)
        {
            // The capture goes through a real sound server: on a machine busy enough to stall its mixing blocks one
            // run's timing can smear. A game that plays its steps wrong fails the second run the same way.
            output.WriteLine($"first run failed ({first.Message}); listening once more");
            WalkAndListen(Directory.CreateDirectory(Path.Combine(folder, "2")).FullName);
        }
    }

    private void WalkAndListen(string folder)
    {
        var script = Path.Combine(folder, "walk.txt");
        var key = DevOptions.LightningKey;
        File.WriteAllText(script, $"{WalkFrom} key down W\n{WalkTo} key up W\n{StrikeAt} key down {key}\n{StrikeAt + 0.05f} key up {key}\n{QuitAt} quit\n");
        var reportPath = Path.Combine(folder, "report.json");
        var recording = PulseSink.Record(Path.Combine(folder, "capture.raw"));
        Thread.Sleep(300);
        var run = DesktopProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = XServer.Display, ["PULSE_SERVER"] = PulseSink.Server, ["PULSE_SINK"] = PulseSink.SinkName },
            "--play", "offline", "--settings", Path.Combine(folder, "settings.json"), "--seed", "3", "--dev", "--input-script", script, "--report", reportPath);
        Thread.Sleep(1000);
        var samples = recording.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.DoesNotContain("runs silent", run.Output + run.Errors);

        // The game's account: which ground each step was on and when it started, in real time.
        var report = JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement;
        var steps = report.GetProperty("footsteps").GetProperty("recent").EnumerateArray()
            .Select(s => (real: s.GetProperty("realTime").GetSingle(), ground: s.GetProperty("ground").GetString()!)).ToList();
        var storm = report.GetProperty("lightning").GetProperty("storms").EnumerateArray().Single(s => s.GetProperty("thunderRealTime").GetSingle() > 0f);
        float thunderReal = storm.GetProperty("thunderRealTime").GetSingle();
        output.WriteLine($"the game stepped {steps.Count} times: {string.Join(", ", steps.Select(s => $"{s.real:0.00} {s.ground}"))}; thunder at {thunderReal:0.00} s");
        var grounds = steps.Select(s => s.ground).Distinct().ToList();
        Assert.Contains(FootstepSounds.Dirt, grounds);
        Assert.Contains(FootstepSounds.Gravel, grounds);

        // Onsets in the capture: a frame that jumps well over the frames just before it.
        var broad = Energy(samples, () => [Biquad.HighPass(150f), Biquad.LowPass(9000f)]);
        int first = Array.FindIndex(broad, e => e > 1e-12f);
        Assert.True(first >= 0 && broad.Length - first > 300, $"only {samples.Length} samples reached the sink; the recorder said: {recording.Errors}");
        var onsets = new List<float>();
        for (int f = first + 5; f < broad.Length; f++)
        {
            float before = (broad[f - 5] + broad[f - 4] + broad[f - 3]) / 3f;
            if (broad[f] > 8f * MathF.Max(before, 1e-10f) && broad[f] > 1e-7f && (onsets.Count == 0 || f * Frame - onsets[^1] > 0.25f)) onsets.Add(f * Frame);
        }
        // The capture starts when the game's sound starts flowing: line the game's step times up with the
        // onsets by the shift that puts the most steps on an onset. The output mixes in blocks, and a busy
        // machine delays some of them, so a step may be heard up to a block or two from its moment.
        Assert.NotEmpty(onsets);
        int Matches(float shift) => steps.Count(s => onsets.Any(o => MathF.Abs(o - (s.real + shift)) < 0.08f));
        float offset = onsets.Take(6).Select(o => o - steps[0].real).MaxBy(Matches);
        output.WriteLine($"{Matches(offset)} of {steps.Count} steps line up with an onset");
        Assert.True(Matches(offset) >= steps.Count - steps.Count / 4, "the steps the game played should be heard when they were played");
        // The walk's rate as heard: the gaps between the onsets heard at consecutive steps.
        var heard = steps.Select(s => onsets.Where(o => MathF.Abs(o - (s.real + offset)) < 0.08f).Cast<float?>().FirstOrDefault()).ToList();
        var gaps = new List<float>();
        for (int i = 1; i < heard.Count; i++)
            if (heard[i] is { } b && heard[i - 1] is { } a) gaps.Add(b - a);
        float medianGap = gaps.Order().ElementAt(gaps.Count / 2);
        float gameGap = steps.Zip(steps.Skip(1), (a, b) => b.real - a.real).Order().ElementAt((steps.Count - 1) / 2);
        float walkFrom = steps[0].real + offset - 0.1f, walkTo = steps[^1].real + offset + 0.1f;
        int walkOnsets = onsets.Count(o => o >= walkFrom && o <= walkTo);
        output.WriteLine($"captured {samples.Length / (float)PulseSink.Rate:0.0} s; {walkOnsets} onsets during the walk; heard steps {medianGap:0.000} s apart (median), the game's {gameGap:0.000} s");
        Assert.True(gaps.Count >= 4, "consecutive steps should be heard");
        Assert.InRange(medianGap, gameGap - 0.04f, gameGap + 0.04f);
        Assert.InRange(gameGap, 0.45f, 0.65f); // two footfalls in the walk's 1.1 s cycle

        // Two grounds, two colours: the ballast's grains put far more of a step in the treble than packed earth.
        var low = Energy(samples, () => [Biquad.LowPass(400f)]);
        var high = Energy(samples, () => [Biquad.HighPass(2500f)]);
        // Each step is measured from the onset heard nearest its moment (a step heard nowhere near is left out).
        float? Heard(float real)
        {
            float expected = real + offset;
            var near = onsets.Where(o => MathF.Abs(o - expected) < 0.1f).OrderBy(o => MathF.Abs(o - expected)).ToList();
            return near.Count > 0 ? near[0] : null;
        }
        float Brightness(float at) => Db(Sum(high, at - 0.01f, 0.15f) / MathF.Max(Sum(low, at - 0.01f, 0.15f), 1e-12f));
        List<float> Colours(string ground) => steps.Where(s => s.ground == ground).Select(s => Heard(s.real)).OfType<float>().Select(Brightness).ToList();
        var dirt = Colours(FootstepSounds.Dirt);
        var gravel = Colours(FootstepSounds.Gravel);
        output.WriteLine($"treble over bass: path {string.Join(", ", dirt.Select(d => d.ToString("0.0")))} dB; ballast {string.Join(", ", gravel.Select(d => d.ToString("0.0")))} dB");
        Assert.True(dirt.Count >= 3 && gravel.Count >= 1, "steps on both grounds should be heard");
        static float Median(List<float> v) => v.Order().ElementAt(v.Count / 2);
        Assert.True(Median(gravel) > Median(dirt) + 10f, "the ballast's steps should be clearly brighter than the path's");

        // The thunder: its first seconds hold far more energy below 150 Hz than the quiet walk before the strike.
        var rumble = Energy(samples, () => [Biquad.LowPass(150f), Biquad.LowPass(150f)]);
        float t0 = thunderReal + offset;
        float during = Sum(rumble, t0, 2f) / 2f, quiet = Sum(rumble, t0 - 1.2f, 1f);
        float share = Sum(rumble, t0, 2f) / MathF.Max(Sum(Energy(samples, () => [Biquad.HighPass(20f)]), t0, 2f), 1e-12f);
        output.WriteLine($"thunder below 150 Hz: {Db(during / MathF.Max(quiet, 1e-12f)):0.0} dB over the walk before it; {share * 100f:0} % of its energy");
        Assert.True(during > quiet * 4f, "the thunder should stand 6 dB over the quiet below 150 Hz");
        Assert.True(share > 0.3f, "most of the thunder's weight should lie below 150 Hz");
    }
}
