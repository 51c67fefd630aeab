namespace Nightrail.Game;

/// <summary>
/// The controls that a panel the player works on screen (a generator's dial, the locomotive's upgrades)
/// takes while it is open: the joystick, the action buttons and the controller's busy mark, with the
/// on-foot buttons hidden; and gives back when it closes.
/// </summary>
public static class PanelControls
{
    public static void Take(controlador? control)
    {
        var mg = ManageGame.mg;
        mg?.joystick?.Lock();
        if (mg?.inputMobile is { } input) input.block = true;
        if (control is not null) control.haciendo = true;
    }

    public static void GiveBack(controlador? control, GameObject[] botones)
    {
        var mg = ManageGame.mg;
        Show(botones, true);
        mg?.joystick?.Unlock();
        if (mg?.inputMobile is { } input) input.block = false;
        if (control is not null) control.haciendo = false;
    }

    public static void Show(GameObject[] botones, bool show)
    {
        foreach (var b in botones)
            if (b.Exists()) b.SetActive(show);
    }
}
