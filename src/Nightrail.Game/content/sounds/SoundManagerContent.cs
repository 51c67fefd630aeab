/*
 * Assembles one scene object that carries the SoundManager, with three AudioSource children
 * beneath it that differ only in how distance shapes them. Build makes the hierarchy first,
 * calling Template for each child, then adds the manager and fills its clip fields from SoundBank
 * by key. No field set here points at the child sources, so what ties them to the manager is their
 * names and their place under the root.
 */
namespace Nightrail.Game;

/// <summary>The game scene's sound manager: its three template sources and the bank's clips in its lists.</summary>
public static class SoundManagerContent
{
    public static SoundManager Build(SceneBuilder b, Transform listener)
    {
        var root = b.Create("SoundManager");
        var templates = b.Create("templates", root.transform);
        // "local": a sound of the world, fading out over a few metres; "global": heard alike all around,
        // fading only far off; "jugador": the player's own body, close and placed.
        Template(b, templates.transform, "local", AudioRolloffMode.Linear, 5f, 15f, 60f);
        Template(b, templates.transform, "global", AudioRolloffMode.Linear, 10f, 40f, 180f);
        Template(b, templates.transform, "jugador", AudioRolloffMode.Logarithmic, 2f, 30f, 90f);
        return root.AddComponent<SoundManager>(m =>
        {
            m.camara = listener;
            // The keys are plain strings, so a misspelt one still compiles and can only show at
            // run time.
            m.hurtMale = SoundBank.List("hurt male");
            m.hutrFemale = SoundBank.List("hurt female");
            m.jumpMale = SoundBank.List("jump male");
            m.jumpFemale = SoundBank.List("jump female");
            m.breathMale = SoundBank.List("breath male");
            m.breathFemale = SoundBank.List("breath female");
            m.crouchSound = SoundBank.List("crouch");
            m.pickupSound = SoundBank.List("pick-up");
            m.aimSound = SoundBank.List("aim");
            m.pistol = SoundBank.List("pistol");
            m.shotgun = SoundBank.List("shotgun");
            m.concreteImpactSound = SoundBank.List("impact concrete");
            m.waterImpactSound = SoundBank.List("impact water");
            m.metalImpactSound = SoundBank.List("impact metal");
            m.bodyImpactSound = SoundBank.List("impact body");
            m.OpenDoorSoundWood = SoundBank.List("door open");
            m.CloseDoorSoundWood = SoundBank.List("door close");
            m.BlockDoorSoundWood = SoundBank.List("door blocked");
            m.OpenDrawerSound = SoundBank.List("drawer open");
            m.CloseDrawerSound = SoundBank.List("drawer close");
            // These fields take the single result of Get, looked up by a shared constant, where
            // the ones above take a List.
            m.chain = SoundBank.Get(SoundBank.Chain);
            m.failChain = SoundBank.Get(SoundBank.FailChain);
            m.hecharGas = SoundBank.Get(SoundBank.Pour);
        });
    }

    /// <summary>
    /// With the linear mode, volume is full up to min and reaches nothing at max: "local" (5 to 15)
    /// is at half volume 10 units away. The logarithmic mode drops steeply just past min instead.
    /// </summary>
    private static void Template(SceneBuilder b, Transform parent, string name, AudioRolloffMode mode, float min, float max, float spread)
    {
        b.Create(name, parent).AddComponent<AudioSource>(a =>
        {
            a.spatialBlend = 1f;
            a.rolloffMode = mode;
            a.minDistance = min;
            a.maxDistance = max;
            a.spread = spread;
            a.volume = 1f;
        });
    }
}
