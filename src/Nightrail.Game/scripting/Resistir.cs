namespace Nightrail.Game;

/// <summary>
/// The hold-out: a bar fills over <see cref="timeToResist"/> seconds, and when it is full the match ends
/// for everybody. Authority: the first completion the server orders (sent to all through the server)
/// sets the owner and ends the match on every client; later completions find it ended and do nothing.
/// </summary>
public sealed class Resistir : PickupObj
{
    public float timeToResist = 60f;
    public bool end;
    public Image? bar;

    /// <summary>Starts the bar from empty (a restart starts it over).</summary>
    public void Resistiendo() => StartTask("Resistir", Fill());

    private IEnumerator<Wait> Fill()
    {
        float t = 0f, elapsed = 0f;
        while (t < 1f)
        {
            if (bar.Exists()) bar.fillAmount = Mathf.Clamp01(t);
            elapsed += Time.deltaTime;
            t = timeToResist > 0f ? elapsed / timeToResist : 1f;
            yield return Wait.NextFrame;
        }
        SendData();
    }

    public void SendData()
    {
        if (end || owner.Length > 0) return;
        RequestInteraction(DeliveryTarget.ToAllViaServer);
    }

    public override void InteractuarRpc(string who) => Take(who);
    public override void InteractuarRpcClone(string who) => Take(who);

    private void Take(string who)
    {
        if (end || owner.Length > 0) return;
        owner = who;
        EndGame();
    }

    public void EndGame()
    {
        if (end) return;
        end = true;
        ManageEvent.eventos?.FinishGame.Invoke();
    }
}
