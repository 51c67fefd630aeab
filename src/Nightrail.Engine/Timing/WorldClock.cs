namespace Nightrail.Engine;

/// <summary>The clocks of one world. Scaled time stops at time scale 0; real time never does.</summary>
public sealed class WorldClock
{
    private float scale = 1f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float RealtimeSinceStartup { get; internal set; }
    public float FixedTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the scaled clock accepts; slower frames run the game in slow motion instead of spiralling.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
    }
}

/// <summary>Static access to the current world's clocks.</summary>
public static class Time
{
    private static WorldClock Clock => World.Current.Clock;

    /// <summary>Scaled frame time; inside a physics step, the step time.</summary>
    public static float deltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float time => Clock.InFixedStep ? Clock.FixedTime : Clock.Time;
    public static float unscaledTime => Clock.UnscaledTime;
    public static float realtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static float fixedTime => Clock.FixedTime;
    public static int frameCount => Clock.FrameCount;

    public static float fixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
