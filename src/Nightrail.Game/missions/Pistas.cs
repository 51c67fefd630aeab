namespace Nightrail.Game;

/// <summary>
/// The hint buttons: the player picks a mission and whether to find its next step or the object it
/// needs, and the objective pointer shows the way once the player has watched a rewarded video for it.
/// </summary>
public sealed class Pistas : Behaviour
{
    public ManageMision? mision;
    public RewardAd? rewardAd;
    public string actualMisionId = "";
    public string rewardId = "hint";
    public bool isMision = true;

    private ManageEvent? hub;

    protected override void OnEnable()
    {
        hub = ManageEvent.eventos;
        hub?.RewardWithID.AddListener(CatchReward);
    }

    protected override void OnDisable()
    {
        hub?.RewardWithID.RemoveListener(CatchReward);
        hub = null;
    }

    public void SetMision(string id) => actualMisionId = id;
    public void SetStatusMision(bool isMision) => this.isMision = isMision;

    /// <summary>Plays the video that pays for the hint; its panel says why when none can play now.</summary>
    public void PlayVideo()
    {
        if (rewardAd is null) Log.Warn("hint: no rewarded video panel is wired; the hint cannot be paid for");
        else rewardAd.PlayVideo(rewardId);
    }

    public void CatchReward(string id)
    {
        Log.Info($"recompensando {id}");
        if (id != rewardId || mision is null) return;
        RewardResume.Apply();
        mision.ShowPosition(actualMisionId, isMision, out bool found, out _, false);
        if (!found && !isMision) mision.ShowPosition(actualMisionId, true, out _, out _, false);
    }
}
