namespace Nightrail.Game;

/// <summary>
/// A development aid for checking the work loop in the window: puts the local player just in front of the
/// next thing the power mission needs (a fuel can while the tank still lacks fuel, the tank, the start
/// panel, the lever, then the nearest door), looking at it, so a scripted run need not cross the map.
/// </summary>
public static class DevObjectives
{
    private const float StandOff = 1.6f;

    /// <summary>Where the player would be sent now; null when the scene has no work loop.</summary>
    public static Transform? Next(ManageObjects registry)
    {
        if (registry.GetObject(GeneratorProps.TankPool, 1) is not Generator tank
            || registry.GetObject(GeneratorProps.PanelPool, 1) is not GeneratorOn panel) return null;
        if (!tank.isFull)
        {
            int carried = ManageGame.mg?.dataBaseIv?.GetObjFromList(DataBaseInventory.FuelCan)?.amount ?? 0;
            if (tank.actualAmount + carried * tank.amountPerGasCan < tank.maxAmount && NearestItem(registry, tank.transform.position, DataBaseInventory.FuelCan) is { } can) return can;
            return tank.transform;
        }
        if (!panel.isOn) return panel.transform;
        if (registry.GetObject(WorldProps.LeverPool, 1) is palanca { isOn: false } lever) return lever.transform;
        return registry.GetObject(WorldProps.DoorPool, 1)?.transform;
    }

    /// <summary>Moves the player to stand in front of <paramref name="target"/> on the side facing the start (or <paramref name="side"/>), looking at it.</summary>
    public static void Visit(GameObject player, Transform target, Vector3? side = null)
    {
        var at = target.position;
        // A door is met from the front of its doorway, in the middle of the gap.
        if (target.GetComponent<Door>() is { } door && target.parent?.parent is { } frame)
        {
            float width = door.GetComponent<BoxCollider>()?.size.Z ?? 1f;
            at = frame.TransformPoint(new Vector3(width * 0.5f, 0, 0));
            player.transform.position = at + frame.forward;
        }
        // The start panel stands beside the generator's body: come at it from the side away from the body.
        var from = side ?? (target.GetComponent<GeneratorOn>() is not null && target.parent is { } body ? at + (at - body.position) : player.transform.position);
        var away = (from - at) with { Y = 0 };
        away = away.LengthSquared() < 0.01f ? Vector3.UnitZ : Vector3.Normalize(away);
        var stand = at + away * StandOff;
        player.transform.position = stand with { Y = MathF.Max(stand.Y, at.Y) };
        float yaw = MathF.Atan2(-away.X, -away.Z) * Rotation.Rad2Deg;
        player.transform.rotation = Rotation.Euler(0, yaw, 0);
        if (Camera.main?.GetComponent<cam>() is { } view)
        {
            // Look down at the thing's middle from eye height.
            float drop = 1.55f - 0.5f;
            view.angle = view.angle with { X = MathF.Atan2(drop, StandOff) * Rotation.Rad2Deg, Y = yaw };
        }
    }

    /// <summary>The free item of that kind lying nearest <paramref name="from"/>.</summary>
    public static Transform? NearestItem(ManageObjects registry, Vector3 from, int idDataIv)
    {
        Transform? best = null;
        foreach (var pool in registry.objetos)
            foreach (var o in pool.objetos)
                if (o is ItemPickup can && can.idDataIv == idDataIv && can.gameObject.activeInHierarchy && can.owner.Length == 0
                    && (best is null || Vector3.DistanceSquared(can.transform.position, from) < Vector3.DistanceSquared(best.position, from)))
                    best = can.transform;
        return best;
    }
}
