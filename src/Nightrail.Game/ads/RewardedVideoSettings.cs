namespace Nightrail.Game;

/// <summary>How the game's own rewarded videos behave; read from the settings store at each request.</summary>
public sealed record RewardedVideoSettings
{
    public const float DefaultPlaySeconds = 5f;
    public const float DefaultLoadSeconds = 1.5f;
    public const string DefaultUnit = "nightrail-rewarded";

    /// <summary>Videos load and show.</summary>
    public const int NoFailure = 0;
    /// <summary>Every video fails to load (the panel says a video is still loading).</summary>
    public const int FailLoading = 1;
    /// <summary>Videos load but fail when shown.</summary>
    public const int FailShowing = 2;

    public float PlaySeconds { get; init; } = DefaultPlaySeconds;
    public float LoadSeconds { get; init; } = DefaultLoadSeconds;
    public int Failure { get; init; }
    public bool Offline { get; init; }

    public static RewardedVideoSettings Read(SettingsStore store) => new()
    {
        PlaySeconds = NonNegative(store.GetFloat(SettingKeys.AdVideoSeconds, DefaultPlaySeconds), DefaultPlaySeconds),
        LoadSeconds = NonNegative(store.GetFloat(SettingKeys.AdLoadSeconds, DefaultLoadSeconds), DefaultLoadSeconds),
        Failure = store.GetInt(SettingKeys.AdFail, NoFailure),
        Offline = store.GetInt(SettingKeys.AdOffline, 0) != 0,
    };

    private static float NonNegative(float value, float fallback) => float.IsFinite(value) && value >= 0f ? value : fallback;
}
