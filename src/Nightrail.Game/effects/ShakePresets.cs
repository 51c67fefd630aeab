namespace Nightrail.Game;

/// <summary>
/// The game's shake presets: the player's rig (id <see cref="PlayerCamera"/>) shakes on a vault landing and
/// on a hit; the turret's rig (id <see cref="TurretCamera"/>) kicks on each shot and rumbles while it fires.
/// </summary>
public static class ShakePresets
{
    public const int PlayerCamera = 0;
    public const int TurretCamera = 1;

    public const string Obstaculo = "obstaculo";
    public const string Golpe = "golpe";
    public const string Disparo = "disparo";
    public const string Rafaga = "rafaga";

    /// <summary>Presets of the player's camera: the vault's landing and the hit.</summary>
    public static Parametros[] Player() =>
    [
        new()
        {
            nameId = Obstaculo,
            duracion = 0.35f,
            idCameraShake = PlayerCamera,
            RotationCurve = [Rot(TypeCurve.RotationX, 3f, false, Bump())],
            TranslateCurve = [Move(TypeCurve.PositionY, -0.05f, false, Bump())],
        },
        new()
        {
            nameId = Golpe,
            duracion = 0.45f,
            idCameraShake = PlayerCamera,
            RotationCurve =
            [
                Rot(TypeCurve.RotationX, 4f, true, Wobble()),
                Rot(TypeCurve.RotationZ, 6f, true, Wobble()),
            ],
            TranslateCurve = [Move(TypeCurve.PositionX, 0.04f, true, Wobble())],
        },
    ];

    /// <summary>Presets of the turret's camera: a kick per shot, and the rumble of a long burst.</summary>
    public static Parametros[] Turret() =>
    [
        new()
        {
            nameId = Disparo,
            duracion = 0.12f,
            idCameraShake = TurretCamera,
            RotationCurve = [Rot(TypeCurve.RotationX, -1.5f, false, Bump())],
            TranslateCurve = [Move(TypeCurve.PositionZ, -0.03f, false, Bump())],
        },
        new()
        {
            nameId = Rafaga,
            duracion = 0.18f,
            idCameraShake = TurretCamera,
            shakeMode = ShakeMode.NotImportant,
            usingFade = new UsingFade { fadeInDuracion = 0.25f },
            RotationCurve =
            [
                Rot(TypeCurve.RotationX, 0.6f, true, Wobble()),
                Rot(TypeCurve.RotationY, 0.4f, true, Wobble()),
            ],
        },
    ];

    /// <summary>Up to full and back: one jolt.</summary>
    public static Curve Bump() => new(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));

    /// <summary>Over and back past rest, dying away.</summary>
    public static Curve Wobble() => new(new Keyframe(0f, 0f), new Keyframe(0.2f, 1f), new Keyframe(0.45f, -0.6f), new Keyframe(0.7f, 0.25f), new Keyframe(1f, 0f));

    private static RotationShake Rot(TypeCurve kind, float max, bool randomSign, Curve c) =>
        new() { typeCurve = kind, MaxAngle = max, RandomizeSing = randomSign, curve = c };

    private static TranslationShake Move(TypeCurve kind, float max, bool randomSign, Curve c) =>
        new() { typeCurve = kind, MaxTranslation = max, RandomizeSing = randomSign, curve = c };
}
