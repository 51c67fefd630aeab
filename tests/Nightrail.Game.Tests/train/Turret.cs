namespace Nightrail.Game.Tests.train;

/// <summary>The train's turret in the current world, and a target in front of its gun.</summary>
internal static class Turret
{
    public static ManageTurret Get => DevTurret.Find(ManageGame.mg!)!;
    public static shootTurret Gun => Get.shootTurret!;
    public static camTurret Aim => Get.camTurret!;

    /// <summary>
    /// A box on the monster's layer six metres ahead of the muzzle, with a hit-taking part of the given
    /// weight: every shot strikes it, on every client, wherever its train stands.
    /// </summary>
    public static DamageEnemy PlaceTarget(float modifier)
    {
        var go = new GameObject("Target") { layer = Layers.Monster, tag = "Monster" };
        go.transform.SetParent(Gun.boquilla, false);
        go.transform.localPosition = new Vector3(0, 0, 6f);
        go.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 2, 0.5f));
        return go.AddComponent<DamageEnemy>(d => d.modifierDamage = modifier);
    }

    /// <summary>The damage bar at a fill, as the upgrade panel's damage track leaves it.</summary>
    public static void Bonus(float fill) => Gun.increaseDamage = new GameObject("bar").AddComponent<Image>(i => i.fillAmount = fill);

    public static int FailSounds(SoundManager sm) => sm.Alive.Count(s => s.clip == sm.failChain);
}
