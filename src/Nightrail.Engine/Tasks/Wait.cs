namespace Nightrail.Engine;

/// <summary>What a timed task waits for before its next step.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, RealSeconds, Until }

    internal readonly Kind kind;
    internal readonly float seconds;
    internal readonly Func<bool>? condition;

    private Wait(Kind kind, float seconds, Func<bool>? condition)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.condition = condition;
    }

    /// <summary>Resume in the next frame's task pass.</summary>
    public static Wait NextFrame => new(Kind.NextFrame, 0f, null);

    /// <summary>Resume after this much scaled game time; frozen while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds, null);

    /// <summary>Resume after this much real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, seconds, null);

    /// <summary>Resume in the first task pass (from the next frame on) in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume in the first task pass in which <paramref name="condition"/> no longer holds.</summary>
    public static Wait While(Func<bool> condition) => Until(() => !condition());
}
