namespace Nightrail.Game;

/// <summary>
/// A player back after a drop. Authority: the master writes the match's shared state (<see cref="SharedState"/>)
/// into one table and sends it to the rejoiner alone the moment the room says it is back; the server holds it
/// until the rejoiner's scene is ready, ahead of every call that followed. The rejoiner takes it once its scene
/// has started, then gets back what it carried; its controls wait for that (or for <see cref="SharedStateWait"/>).
/// Every other client shows the rejoin line.
/// </summary>
public sealed partial class ManageGame
{
    public static readonly string[] RejoinedText = ["rejoined", "volvió a la partida", "вернулся в игру", "voltou à partida"];

    /// <summary>How long a rejoiner's controls wait for the shared state before it plays on without it.</summary>
    public const float SharedStateWait = 10f;

    /// <summary>This client came back into a running match after a drop.</summary>
    public bool rejoined;

    /// <summary>Parts taken from the master's shared state; -1 while none has arrived.</summary>
    public int sharedStateParts = -1;

    /// <summary>The room says a dropped player is back: its line on every client, its state from the master.</summary>
    private void PlayerRejoined(NetPlayer player)
    {
        var idioma = Math.Clamp(SaveLoad.idioma, 0, RejoinedText.Length - 1);
        ShowText(PlayerMessage(NickNames.Shown(player.NickName), RejoinedText[idioma]), 4f);
        if (OnlineRoom is not { IsMasterClient: true }) return;
        var state = SharedState.Build();
        Log.Info($"rejoin: sending {state.Count} parts of the shared state to {player.NickName}");
        dataMultiplayerMine?.SendSharedState(player.ActorNumber, state);
    }

    /// <summary>On the rejoiner: hold the controls (once the scene's objects have started) until the master's state has been taken.</summary>
    private IEnumerator<Wait> AwaitSharedState()
    {
        rejoined = true;
        yield return Wait.NextFrame;
        if (sharedStateParts >= 0) yield break;
        Log.Info("rejoin: back in the match; waiting for the shared state");
        SetHeld(true);
        Invoke(() =>
        {
            if (sharedStateParts >= 0) return;
            Log.Warn($"rejoin: no shared state from the master within {SharedStateWait} s; playing on with the scene as it started");
            SetHeld(false);
        }, SharedStateWait);
    }

    /// <summary>The master's state arrived. It is applied a frame later, once every object of the new scene has started.</summary>
    public void ReceiveSharedState(PropertyTable state) => StartTask(nameof(ReceiveSharedState), ApplyWhenStarted(state));

    private IEnumerator<Wait> ApplyWhenStarted(PropertyTable state)
    {
        yield return Wait.NextFrame;
        sharedStateParts = SharedState.Apply(state);
        iv?.RestoreCarried();
        Log.Info($"rejoin: took {sharedStateParts} of {state.Count} parts of the shared state");
        SetHeld(false);
    }

    private void SetHeld(bool held)
    {
        if (jugador.Exists() && jugador.GetComponent<controlador>() is { } control) control.haciendo = held;
        if (inputMobile is { } input) input.block = held;
    }
}
