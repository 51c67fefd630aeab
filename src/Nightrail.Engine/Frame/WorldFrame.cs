namespace Nightrail.Engine;

public sealed partial class World
{
    private float fixedAccumulator;

    /// <summary>At most this many physics steps per frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public INetworkSlot? Network { get; set; }
    public IPhysicsSlot? Physics { get; set; }
    public IInputSlot? InputBackend { get; set; }
    public IAnimationSlot? Animation { get; set; }
    public IRenderSlot? Renderer { get; set; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void Step(float realSeconds)
    {
        if (InFrame) throw new InvalidOperationException("a frame is already running");
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        using var scope = Enter();
        InFrame = true;
        try
        {
            AdvanceClock(realSeconds);

            // 1. Network messages, one at a time.
            Network?.Deliver();

            // 2. Physics steps.
            RunFixedSteps();

            // 3. Input snapshot and UI pointers.
            InputBackend?.Poll(this);

            // 4. Per-frame calls, after any pending starts.
            Lifecycle.RunPendingStarts();
            Lifecycle.RunUpdate();

            // 5. Timed tasks.
            Tasks.ResumeAll();

            // 6. Animation and root motion.
            Animation?.Animate(this, Clock.DeltaTime);

            // 7. The late pass, in kind order.
            Lifecycle.RunLateUpdate();
            Audio.Update(Clock.UnscaledDeltaTime);
            Rendering.UpdateVisibility(Lifecycle);

            // 8. Drawing.
            Renderer?.Render(this);

            // 9. Deferred destruction, then a scene load that was asked for.
            Lifecycle.RunDeferredDestruction();
            Scenes.EndOfFrame();
            Lifecycle.CompactPhases();
            Input.EndFrame();
            Settings.FlushIfDue(Clock.RealtimeSinceStartup);
        }
        finally
        {
            InFrame = false;
        }
    }

    private void AdvanceClock(float realSeconds)
    {
        var c = Clock;
        c.FrameCount++;
        c.UnscaledDeltaTime = realSeconds;
        c.RealtimeSinceStartup += realSeconds;
        c.UnscaledTime += MathF.Min(realSeconds, c.MaximumDeltaTime);
        c.DeltaTime = MathF.Min(realSeconds, c.MaximumDeltaTime) * c.TimeScale;
        c.Time += c.DeltaTime;
    }

    private void RunFixedSteps()
    {
        var c = Clock;
        if (c.TimeScale <= 0f) return;
        // Started components get their first physics step in the frame they start.
        Lifecycle.RunPendingStarts();
        fixedAccumulator += c.DeltaTime;
        float step = c.FixedDeltaTime;
        int steps = 0;
        while (fixedAccumulator >= step - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            c.FixedTime += step;
            c.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                Physics?.Simulate(c.FixedDeltaTime);
            }
            finally
            {
                c.InFixedStep = false;
            }
        }
        // Catch-up clamp: a frame that needed more steps drops them instead of spiralling.
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > step) fixedAccumulator = 0f;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }
}
