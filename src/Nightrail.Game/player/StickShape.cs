namespace Nightrail.Game;

/// <summary>
/// What a stick's reading means to the player: nothing inside the dead zone (a resting stick drifts),
/// then the leaning past it rescaled to 0..1 and raised to the response curve's power, so small leans aim
/// finely and a full lean still turns at full speed. The direction is kept; the length never passes 1.
/// </summary>
public static class StickShape
{
    public static Vector2 Apply(Vector2 raw, float deadZone, float curve)
    {
        float m = raw.Length();
        deadZone = Math.Clamp(deadZone, 0f, 0.9f);
        if (!float.IsFinite(m) || m <= deadZone) return Vector2.Zero;
        float t = MathF.Min(1f, (m - deadZone) / (1f - deadZone));
        return raw / m * MathF.Pow(t, MathF.Max(1f, curve));
    }

    /// <summary>A stick as the pad reports it (y positive down) turned to the game's (y positive up, forward).</summary>
    public static Vector2 Read(InputState input, GamepadAxis x, GamepadAxis y) =>
        new(input.Gamepad.GetAxis(x), -input.Gamepad.GetAxis(y));
}
