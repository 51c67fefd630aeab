namespace Nightrail.Game;

/// <summary>
/// Development aid for checking the monster's notice in the window (the executable's --dev): one key sets
/// the monster down on the ground to the player's right, inside its sensing sphere, so that its own scan
/// notices him and the chase begins as in play.
/// </summary>
public static class DevMonster
{
    /// <summary>Debug key: the monster is put beside the player, where it notices him.</summary>
    public const string NoticeKey = "F1";

    /// <summary>False when there is no player, monster or ground beside him.</summary>
    public static bool BringToNotice(ManageGame mg)
    {
        if (!mg.jugador.Exists() || Component.FindObjectOfType<GorvanController>() is not { } monster) return false;
        var body = mg.jugador.transform;
        var right = body.right with { Y = 0 };
        if (right.LengthSquared() < 1e-4f) return false;
        float distance = Math.Clamp(monster.radio * 0.6f, 2f, 7f);
        return PutDown(monster, body.position + Vector3.Normalize(right) * distance, body.position);
    }

    /// <summary>Sets the monster on the ground near <paramref name="goal"/>, facing <paramref name="facing"/>; false with no ground there.</summary>
    public static bool PutDown(GorvanController monster, Vector3 goal, Vector3 facing)
    {
        if (!Navigation.SamplePosition(goal with { Y = goal.Y - 3f }, out var ground, 6f)) return false;
        if (monster.agent is { } agent) agent.Warp(ground);
        else monster.transform.position = ground;
        monster.transform.rotation = Rotation.LookRotation((facing - ground) with { Y = 0 });
        return true;
    }
}
