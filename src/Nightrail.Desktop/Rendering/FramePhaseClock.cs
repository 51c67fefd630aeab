using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nightrail.Desktop.Rendering;

/// <summary>The parts of a window frame that the phase clock tells apart.</summary>
public enum FramePhase { Scene, Post, Ui, Present }

/// <summary>
/// Splits a window frame into scene, post chain, interface and present, for the render benchmark.
/// Each mark first sends what the drawing library has batched and waits until the GPU has done it,
/// so a phase's time is its submission plus its drawing. The waits remove the overlap between one
/// phase's drawing and the next one's submission: a split frame costs a little more than a whole one.
/// The first drawing on the window after a swap costs the window system extra, whatever draws first:
/// the scene when no effect is on, the composite when effects are on. So that the post chain is not
/// charged for it, the clock draws one pixel on the window as the frame starts (the frame draws over
/// it), and the scene phase pays for the window in both cases.
/// </summary>
public sealed partial class FramePhaseClock
{
    private const int Phases = 4;
    private readonly long[] marks = new long[Phases + 1];

    /// <summary>Off, the window's first drawing is charged to whatever draws there first.</summary>
    public bool WindowInScene { get; set; } = true;

    /// <summary>Called where the frame's drawing starts, with the window as the target.</summary>
    public void Start()
    {
        Finish();
        marks[0] = Stopwatch.GetTimestamp();
        for (int i = 1; i <= Phases; i++) marks[i] = marks[0];
        if (!WindowInScene) return;
        Raylib.DrawPixel(0, 0, Color.Black);
        Rlgl.DrawRenderBatchActive();   // sent now, so that a clear that follows covers it
    }

    /// <summary>Called where a phase ends; a phase that is skipped takes no time.</summary>
    public void Mark(FramePhase phase)
    {
        Finish();
        marks[(int)phase + 1] = Stopwatch.GetTimestamp();
        for (int i = (int)phase + 2; i <= Phases; i++) marks[i] = marks[(int)phase + 1];
    }

    /// <summary>How long the phase took in the last frame, in milliseconds.</summary>
    public double Milliseconds(FramePhase phase) =>
        Math.Max(0, marks[(int)phase + 1] - marks[(int)phase]) * 1000.0 / Stopwatch.Frequency;

    public long StartedAt => marks[0];

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        GlFinish();
    }

    // The drawing library loads the system's OpenGL library; this is the same one.
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
