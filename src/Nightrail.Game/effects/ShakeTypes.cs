namespace Nightrail.Game;

public enum TypeShake { Continue = 0, OneShot = 1 }

/// <summary>Which local axis a shake curve drives.</summary>
public enum TypeCurve { RotationX = 0, RotationY = 1, RotationZ = 2, PositionX = 3, PositionY = 4, PositionZ = 5 }

/// <summary>Whether a shake may interrupt a continuous shake that is running.</summary>
public enum ShakeMode { Important = 0, NotImportant = 1 }

/// <summary>A rotation curve of a shake: normalised time 0..1, values in units of <see cref="MaxAngle"/> degrees.</summary>
public sealed class RotationShake
{
    public TypeCurve typeCurve;
    public Curve curve = new();
    public float MaxAngle;
    public bool RandomizeSing;

    /// <summary>The amplitude to use now; with a random sign each call flips the stored sign half of the time.</summary>
    public float GetMaxAngle() => MaxAngle = ShakeAmplitude.Next(MaxAngle, RandomizeSing);
}

/// <summary>A position curve of a shake, in units of <see cref="MaxTranslation"/>.</summary>
public sealed class TranslationShake
{
    public TypeCurve typeCurve;
    public Curve curve = new();
    public float MaxTranslation;
    public bool RandomizeSing;

    public float GetMaxTranslation() => MaxTranslation = ShakeAmplitude.Next(MaxTranslation, RandomizeSing);
}

internal static class ShakeAmplitude
{
    public static float Next(float stored, bool randomSign) => randomSign && Random.Range(0, 2) == 0 ? -stored : stored;
}

/// <summary>Fall-off of a shake with the distance from its source: full up to the minimum, none beyond the maximum.</summary>
public sealed class DistanceSetting
{
    public bool useDistance;
    public float MinDistance;
    public float MaxDistance;
    public Transform? pos;

    /// <summary>1 up to <paramref name="min"/>, easing (smoothstep) to 0 at <paramref name="max"/>, 0 beyond.</summary>
    public static float Factor(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        float s = (distance - min) / (max - min);
        return 1f - (3f * s * s - 2f * s * s * s);
    }
}

public sealed class UsingFade
{
    public float fadeInDuracion = 0.5f;
}

/// <summary>One named shake: its curves, one pass's length, fall-off, fade-in, priority and the shaker that plays it.</summary>
public sealed class Parametros
{
    public string nameId = "";
    public float duracion = 0.3f;
    public RotationShake[] RotationCurve = [];
    public TranslationShake[] TranslateCurve = [];
    public DistanceSetting UsingDistance = new();
    public UsingFade usingFade = new();
    public int idCameraShake;
    public ShakeMode shakeMode;

    private readonly object[] payload = new object[ShakePayload.Count];

    /// <summary>
    /// The hub's shake payload: curves, translations, distance, length, fade-in and mode, in that order. One array
    /// per preset, filled afresh on each call; a shaker reads it at once and keeps nothing of it.
    /// </summary>
    public object[] GetParametros()
    {
        payload[ShakePayload.Rotations] = RotationCurve;
        payload[ShakePayload.Translations] = TranslateCurve;
        payload[ShakePayload.Distance] = UsingDistance;
        payload[ShakePayload.Duration] = duracion;
        payload[ShakePayload.FadeIn] = usingFade.fadeInDuracion;
        payload[ShakePayload.Mode] = shakeMode;
        return payload;
    }
}

/// <summary>The places of the values in a shake payload.</summary>
public static class ShakePayload
{
    public const int Rotations = 0, Translations = 1, Distance = 2, Duration = 3, FadeIn = 4, Mode = 5, Count = 6;
}
