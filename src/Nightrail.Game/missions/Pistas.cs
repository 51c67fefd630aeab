namespace Nightrail.Game;

/// <summary>
/// The hint buttons: the player picks a mission and whether to find its next step or the object it
/// needs, and the objective pointer shows the way. Hints are to be paid for with a rewarded video;
/// until the game has one, asking for the hint grants it at once.
/// </summary>
public sealed class Pistas : Behaviour
{
    public ManageMision? mision;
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

    /// <summary>No rewarded videos yet: the reward is granted straight away.</summary>
    public void PlayVideo() => CatchReward(rewardId);

    public void CatchReward(string id)
    {
        Log.Info($"recompensando {id}");
        if (id != rewardId || mision is null) return;
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
        mision.ShowPosition(actualMisionId, isMision, out bool found, out _, false);
        if (!found && !isMision) mision.ShowPosition(actualMisionId, true, out _, out _, false);
    }
}
