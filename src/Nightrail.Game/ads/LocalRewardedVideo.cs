namespace Nightrail.Game;

/// <summary>What a video request carries: the consent value under "npa", as a decimal string.</summary>
public sealed record AdRequest(string Npa);

public enum VideoState { Loading, Loaded, Showing, Closed, Failed }

/// <summary>
/// One rewarded video of the game's own: it loads after the set delay (or fails to, when set to fail or
/// offline), plays on the full-screen <see cref="VideoPanel"/> for the set time and reports, in this order,
/// the reward earned (only once the whole time has played) and then the close. While it shows, the game
/// is muted and, offline, frozen; every close puts the speed (unless the game was paused meanwhile) and the
/// volume back as they were, rewarded or not.
/// Its notices only call the handlers; the manager does the work in its own frame step.
/// </summary>
public sealed class LocalRewardedVideo(string unitId, RewardedVideoSettings settings, VideoPanel? panel)
{
    public string UnitId { get; } = unitId;
    public RewardedVideoSettings Settings { get; } = settings;
    public AdRequest? Request { get; private set; }
    public VideoState State { get; private set; } = VideoState.Loading;
    public bool RewardEarned { get; private set; }

    public Action? OnAdLoaded, OnAdFailedToLoad, OnAdFailedToShow, OnUserEarnedReward, OnAdClosed;

    private float loadLeft;
    private float savedTimeScale = 1f, savedVolume = 1f;

    public void LoadAd(AdRequest request)
    {
        Request = request;
        State = VideoState.Loading;
        loadLeft = Settings.LoadSeconds;
    }

    public bool IsLoaded() => State == VideoState.Loaded;

    /// <summary>Advances the load by real seconds.</summary>
    public void Tick(float realSeconds)
    {
        if (State != VideoState.Loading) return;
        loadLeft -= realSeconds;
        if (loadLeft > 0f) return;
        if (Settings.Offline || Settings.Failure == RewardedVideoSettings.FailLoading)
        {
            State = VideoState.Failed;
            OnAdFailedToLoad?.Invoke();
            return;
        }
        State = VideoState.Loaded;
        OnAdLoaded?.Invoke();
    }

    public void Show()
    {
        if (State != VideoState.Loaded) return;
        if (Settings.Failure == RewardedVideoSettings.FailShowing || panel is null)
        {
            State = VideoState.Failed;
            OnAdFailedToShow?.Invoke();
            return;
        }
        State = VideoState.Showing;
        savedTimeScale = Time.timeScale;
        savedVolume = AudioListener.volume;
        AudioListener.volume = 0f;
        // Online the room goes on without us; only a game played alone can stand still.
        if (!SaveLoad.multijugador) Time.timeScale = 0f;
        panel.Play(this, Settings.PlaySeconds);
    }

    /// <summary>The panel played the whole time.</summary>
    internal void Completed()
    {
        if (State != VideoState.Showing || RewardEarned) return;
        RewardEarned = true;
        OnUserEarnedReward?.Invoke();
    }

    /// <summary>The player closed the panel, after the whole time or before it.</summary>
    internal void Closed()
    {
        if (State != VideoState.Showing) return;
        State = VideoState.Closed;
        // A pause menu opened meanwhile keeps the game stopped; its resume sets the speed.
        if (!GamePause.paused) Time.timeScale = savedTimeScale;
        AudioListener.volume = savedVolume;
        OnAdClosed?.Invoke();
    }
}
