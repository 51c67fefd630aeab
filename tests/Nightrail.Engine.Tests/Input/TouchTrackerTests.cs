/*
 * Checks how per-frame reports of held pointers become touches with a phase and a stable finger
 * id. The tracker works in a fixed cycle: BeginFrame, one Report per pointer that is down, then
 * EndFrame, after which Touches holds the frame's result. Nobody reports a release; it is inferred
 * when a source is missing. The mouse takes part as one more source, and the last test covers
 * plain mouse buttons and typed text in a full world.
 */
using System.Numerics;

namespace Nightrail.Engine.Tests.Input;

public class TouchTrackerTests
{
    // One frame of what the platform reports: the mouse (if its button is held) and any fingers.
    private static List<Touch> Frame(TouchTracker t, params (int source, float x, float y)[] down)
    {
        t.BeginFrame();
        foreach (var (source, x, y) in down) t.Report(source, new Vector2(x, y));
        t.EndFrame();
        // Returns a copy of the list, so a result stays comparable after later frames have changed
        // the tracker's own.
        return new List<Touch>(t.Touches);
    }

    private const int Mouse = TouchTracker.MouseSource;

    [Fact]
    public void A_scripted_mouse_press_drag_and_release_gives_one_finger_through_every_phase()
    {
        var t = new TouchTracker();
        Assert.Empty(Frame(t));
        var began = Assert.Single(Frame(t, (Mouse, 100, 200)));
        var held = Assert.Single(Frame(t, (Mouse, 100, 200)));
        var moved = Assert.Single(Frame(t, (Mouse, 130, 190)));
        // No report means the press has lifted. Ended is shown for this one frame at the last
        // known position, and the next empty frame has no touch at all.
        var ended = Assert.Single(Frame(t));
        Assert.Empty(Frame(t));

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended },
            new[] { began.phase, held.phase, moved.phase, ended.phase });
        Assert.All(new[] { began, held, moved, ended }, x => Assert.Equal(0, x.fingerId));
        Assert.Equal(Vector2.Zero, began.deltaPosition);
        // The delta is taken from the previous frame: 130 - 100 = 30 and 190 - 200 = -10.
        Assert.Equal(new Vector2(30, -10), moved.deltaPosition);
        Assert.Equal(new Vector2(130, 190), ended.position);
    }

    [Fact]
    public void Finger_ids_stay_with_their_press_and_a_freed_id_is_reused_by_the_next_press()
    {
        var t = new TouchTracker();
        Frame(t, (Mouse, 10, 10));
        // The source number only identifies the pointer. The finger id is handed out separately,
        // and the second press gets 1 because 0 is in use.
        var two = Frame(t, (Mouse, 10, 10), (77, 500, 500));
        Assert.Equal(new[] { 0, 1 }, two.ConvertAll(x => x.fingerId));
        Assert.Equal(TouchPhase.Began, two[1].phase);

        // The first press lifts; the second keeps id 1 while the first is reported as ended.
        var lifted = Frame(t, (77, 520, 500));
        Assert.Equal(TouchPhase.Ended, lifted.Find(x => x.fingerId == 0).phase);
        Assert.Equal(TouchPhase.Moved, lifted.Find(x => x.fingerId == 1).phase);

        // Id 0 became free once its end had been reported, so the new source takes it, while
        // source 77 keeps id 1. A finger id therefore names a press only while that press lasts.
        var again = Frame(t, (77, 520, 500), (91, 50, 60));
        Assert.Equal(TouchPhase.Began, again.Find(x => x.fingerId == 0).phase);
        Assert.Equal(new Vector2(50, 60), again.Find(x => x.fingerId == 0).position);
        Assert.Equal(TouchPhase.Stationary, again.Find(x => x.fingerId == 1).phase);
    }

    [Fact]
    public void Cancelling_ends_every_press_as_canceled_and_a_held_button_then_begins_anew()
    {
        var t = new TouchTracker();
        Frame(t, (Mouse, 10, 10), (5, 40, 40));
        // Written out instead of using Frame, because CancelAll has to come between BeginFrame and
        // the report.
        t.BeginFrame();
        t.CancelAll();
        // The button is still down, but reporting it in the cancelling frame must neither revive
        // the old press nor begin a new one. The new press begins one frame later.
        t.Report(Mouse, new Vector2(10, 10));
        t.EndFrame();
        Assert.All(t.Touches, x => Assert.Equal(TouchPhase.Canceled, x.phase));
        var next = Assert.Single(Frame(t, (Mouse, 10, 10)));
        Assert.Equal(TouchPhase.Began, next.phase);
        Assert.Equal(0, next.fingerId);
    }

    [Fact]
    public void Mouse_buttons_record_press_and_release_edges_for_one_frame_only()
    {
        using var w = new TestWorld();
        var input = w.World.Input;
        input.SetMouseButton(0, true);
        Assert.True(input.GetMouseButtonDown(0));
        // Stepping the world ends the input frame: the press edge is cleared and the hold stays.
        w.Step();
        Assert.False(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        input.SetMouseButton(0, false);
        Assert.True(input.GetMouseButtonUp(0));
        // Backspace is passed on as a character. It does not delete the "b" here, so whoever reads
        // inputString has to apply it.
        input.AddTypedText("ab\b");
        Assert.Equal("ab\b", input.inputString);
        w.Step();
        Assert.False(input.GetMouseButtonUp(0));
        Assert.Equal("", input.inputString);
    }
}
