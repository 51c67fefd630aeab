namespace Nightrail.Game;

/// <summary>Opening and closing the upgrade panel, and spending scrap on its tracks.</summary>
public sealed partial class LocomotoraUpgrade
{
    public static string ScrapText(int amount) => $"x {amount}";

    public void Interactuar()
    {
        if (interactuando) return;
        if (owner.Length > 0)
        {
            ShowInUse();
            return;
        }
        PanelControls.Take(Control);
        MarkPending();
        RequestInteraction(Target);
    }

    public override void InteractuarRpc(string owner)
    {
        if (this.owner.Length == 0)
        {
            this.owner = owner;
            Open();
            return;
        }
        ShowInUse();
        GiveControlsBack();
        ClearPending();
    }

    public override void InteractuarRpcClone(string owner)
    {
        if (this.owner.Length == 0) this.owner = owner;
    }

    private void Open()
    {
        var mg = ManageGame.mg;
        abierto = true;
        UpdateData();
        PanelControls.Show(botones, false);
        mg?.inputMobile?.Correr(false);
        UIPanel?.SetActive(true);
        if (Camera.main?.GetComponent<cam>() is { } camara) camara.forzarIdleAnim = true;
        mg?.inputMobile?.ForceToStand();
        // Busy at the panel, the player is still hurt by what hits him.
        if (mg?.ph is { } ph) ph.forceDamage = true;
        Play(openSound);
    }

    /// <summary>Spends one piece of scrap on track <paramref name="id"/>; bound to each track's button.</summary>
    public void SetUpdate(int id)
    {
        if (!abierto) return;
        var track = GetTrainLevel(id);
        if (track is null) return;
        // Pieces already on their way count, so two quick presses on the last piece spend one scrap.
        if (Scrap <= 0 || track.FullWithInFlight)
        {
            Play(failSound);
            return;
        }
        ManageGame.mg?.iv?.UsedItem(DataBaseInventory.Scrap);
        if (ManageGame.mg?.iv is null && item is not null) item.amount = Math.Max(0, item.amount - 1);
        ShowScrap();
        Play(spendSound);
        if (Online) track.inFlight++;
        RequestIntValue(id, Target);
    }

    /// <summary>A spent piece arrives (on every client; the amount is the track's id).</summary>
    public override void IntValue(int amount, string owner) => CatchInt(amount, owner);

    public void CatchInt(int id, string sender)
    {
        var track = GetTrainLevel(id);
        if (track is null)
        {
            Log.Warn($"upgrades: no track {id}");
            return;
        }
        bool mine = sender == LocalName;
        if (mine && track.inFlight > 0) track.inFlight--;
        bool wasComplete = track.LevelComplete();
        float f = track.PlusAmount(1);
        if (abierto || !Online)
        {
            int scrap = Scrap;
            foreach (var t in trainLevel) t?.UpdateData(item, scrap);
            ShowScrap();
        }
        if (mine && !wasComplete && track.LevelComplete()) Play(completeSound);
        Apply(id, f);
    }

    /// <summary>Bound to the panel's close button.</summary>
    public void Close() => Close(dead: false);

    private void Close(bool dead)
    {
        if (!abierto) return;
        abierto = false;
        RequestLeave(false, Target);
        UIPanel?.SetActive(false);
        var mg = ManageGame.mg;
        if (mg?.ph is { } ph) ph.forceDamage = false;
        Play(closeSound);
        // Death takes the controls itself; giving them back here would undo it.
        if (dead || mg?.ph is { muerto: true }) return;
        GiveControlsBack();
        mg?.inputMobile?.Correr(false);
        Control?.Reset();
        Camera.main?.GetComponent<cam>()?.Reset();
    }

    public override void LeaveRpc(bool wasComplete) => Free();

    public override void LeaveRpc(bool wasComplete, string sender)
    {
        // Only the holder lets go; another player's release would take the panel from under him.
        if (owner.Length > 0 && sender != owner)
        {
            Log.Warn($"upgrades: {sender} does not hold the panel (it is '{owner}'); release ignored");
            return;
        }
        Free();
    }

    public override void PlayerLeft(string playerName)
    {
        if (owner.Length > 0 && owner == playerName) Free();
    }

    private void Free()
    {
        owner = "";
        gameObject.SetActive(true);
        ClearPending();
    }

    private controlador? Control => control.Exists() ? control : control = ManageGame.mg?.jugador?.GetComponent<controlador>();

    private void GiveControlsBack() => PanelControls.GiveBack(Control, botones);

    private void ShowInUse()
    {
        if (msm.Length > 0) ManageGame.mg?.ShowText(ManageGame.PlayerMessage(NickNames.Shown(owner), Item.InLanguage(msm)), 3.2f);
    }
}
