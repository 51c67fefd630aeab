/*
 * Steps the countdown component frame by frame, 60 frames to the second, through both of its
 * endings. At zero it runs its End list and switches its object off; when videoReady turns true it
 * runs Stop and holds its number. Build wires both lists to a Counter, whose totals the tests read
 * after stepping.
 */
namespace Nightrail.Game.Tests.ads;

public class CountdownTests
{
    private readonly GameTestWorld t = new();
    private bool ready;

    private (temporizador Countdown, Text Label, Counter Calls) Build()
    {
        var go = new GameObject("Countdown");
        var label = new GameObject("Label").AddComponent<Text>();
        var calls = go.AddComponent<Counter>();
        // The label reads 30 before any frame is stepped, so these fields have to be filled in
        // before the component starts.
        var countdown = go.AddComponent<temporizador>(c =>
        {
            c.texto = label;
            // Reads the field at each call, so a test can flip ready in mid-count.
            c.videoReady = () => ready;
            c.End.Add(new SceneAction(calls, nameof(Counter.Ended)));
            c.Stop.Add(new SceneAction(calls, nameof(Counter.Stopped)));
        });
        return (countdown, label, calls);
    }

    [Fact]
    public void It_counts_thirty_seconds_in_two_digits_then_ends_and_switches_itself_off()
    {
        var (countdown, label, calls) = Build();
        Assert.Equal((30, "30"), (countdown.tiempoDeEspera, label.text));
        t.Step(61);
        Assert.Equal((29, "29"), (countdown.tiempoDeEspera, label.text));
        // Now 1321 frames, or 22 s, have passed: 30 - 22 = 8, padded to two digits.
        t.Step(60 * 21);
        Assert.Equal((8, "08"), (countdown.tiempoDeEspera, label.text));
        t.Step(60 * 9);
        Assert.Equal((1, 0), (calls.ended, calls.stopped));
        Assert.False(countdown.gameObject.activeSelf);
        Assert.Equal("00", label.text);

        // Shown again, it starts over.
        countdown.gameObject.SetActive(true);
        Assert.Equal((30, "30"), (countdown.tiempoDeEspera, label.text));
    }

    [Fact]
    public void A_video_that_becomes_ready_stops_it_where_it_is()
    {
        var (countdown, _, calls) = Build();
        t.Step(130);
        ready = true;
        t.Step();
        Assert.Equal((0, 1), (calls.ended, calls.stopped));
        int left = countdown.tiempoDeEspera;
        t.Step(120);
        Assert.Equal(left, countdown.tiempoDeEspera);
        Assert.Equal(1, calls.stopped);
    }

    private sealed class Counter : Behaviour
    {
        public int ended, stopped;
        public void Ended() => ended++;
        public void Stopped() => stopped++;
    }
}
