namespace Nightrail.Game;

/// <summary>
/// Development aids for the train in the window: standing at the upgrade panel (by way of the nearest
/// scrap while the player carries none), and the next colour of the players' choice with a look at the
/// locomotive from beside it, so a scripted run need not cross the map.
/// </summary>
public static class DevTrain
{
    /// <summary>How far beside the locomotive the player stands to look at its paint.</summary>
    public const float LookOff = 7f;

    /// <summary>The nearest free scrap while the player carries none, else the upgrade panel; null when the scene has neither.</summary>
    public static Transform? Next(ManageGame mg)
    {
        var panel = mg.locomotora;
        bool carries = (mg.dataBaseIv?.GetObjFromList(DataBaseInventory.Scrap)?.amount ?? 0) > 0;
        if (!carries && mg.mobj is { } registry && mg.jugador.Exists()
            && DevObjectives.NearestItem(registry, panel.Exists() ? panel.transform.position : mg.jugador.transform.position, DataBaseInventory.Scrap) is { } scrap)
            return scrap;
        return panel.Exists() ? panel.transform : null;
    }

    public static void Visit(ManageGame mg)
    {
        if (!mg.jugador.Exists() || Next(mg) is not { } target) return;
        // The panel stands against the cab's side: come at it from the middle of the cab.
        Vector3? side = target.GetComponent<LocomotoraUpgrade>() is not null && target.parent is { } engine
            ? target.position + engine.right
            : null;
        DevObjectives.Visit(mg.jugador, target, side);
    }

    /// <summary>Records the next colour as the players' choice, paints the train with it, and stands the player beside the locomotive.</summary>
    public static void NextColour(ManageGame mg)
    {
        var paints = mg.locomotora.Exists() && mg.locomotora.baseLocomotive.Exists()
            ? mg.locomotora.baseLocomotive.GetComponentsInChildren<PaintTrain>()
            : [];
        int count = paints.Length > 0 ? paints[0].colores.Length : 0;
        if (count == 0) return;
        int next = ((mg.ColorTrain % count) + count + 1) % count;
        SaveLoad.Save?.SetObject(SettingKeys.ColourPack, paints[0].colores[next].idColor, TypeData.NotHashtable, next, RoomKeys.TrainColour);
        mg.ColorTrain = next;
        foreach (var p in paints) p.SetColor();
        var body = mg.locomotora!.transform.parent!;
        if (!mg.jugador.Exists()) return;
        var at = body.position + Vector3.UnitY * (TrainBuilder.DeckHeight + 1f);
        mg.jugador.transform.position = body.position + body.right * LookOff + body.forward * 2f + Vector3.UnitY * 0.5f;
        var look = at - mg.jugador.transform.position;
        float yaw = MathF.Atan2(look.X, look.Z) * Rotation.Rad2Deg;
        mg.jugador.transform.rotation = Rotation.Euler(0, yaw, 0);
        if (Camera.main?.GetComponent<cam>() is { } view) view.angle = view.angle with { X = 5f, Y = yaw };
    }
}
