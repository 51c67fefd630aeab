/*
 * Maps sound names to synthesis recipes and hands out shared clips. The static constructor fills
 * Recipes before the first lookup and stores only delegates, so no audio is computed there. Get
 * finds a recipe, keeps a Lazy for it in Made and forces it; List walks the numbered names and
 * calls Get for each. Names take two shapes: single sounds sit under their bare name, while
 * variants sit under the list name plus a number counted from 1.
 */
using System.Collections.Concurrent;

namespace Nightrail.Game;

/// <summary>
/// Every sound the game makes, synthesised the first time it is asked for and kept for the rest of the
/// process (clips never change, so every world shares them). Lists of variants are drawn without
/// repeats by the sound manager.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Filled only by the static constructor and merely read afterwards, which is why a plain
    /// Dictionary can serve concurrent readers; adding entries later would break that.
    /// </summary>
    private static readonly Dictionary<string, Func<float[]>> Recipes = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Made = new(StringComparer.Ordinal);

    public const string Wind = "wind";
    /// <summary>
    /// A list name, unlike the other constants here: only "thunder 1" to "thunder 3" are
    /// registered, so it works with List, while Get would throw.
    /// </summary>
    public const string Thunder = "thunder";
    public const string Chase = "chase ostinato";
    public const string Engine = "engine";
    public const string Generator = "generator hum";
    public const string Click = "ui click";
    public const string Chain = "chain";
    public const string FailChain = "chain jammed";
    public const string Pour = "pouring fuel";
    public const string PanelSpend = "panel spend";
    public const string PanelFail = "panel fail";
    public const string PanelComplete = "panel complete";
    public const string PanelOpen = "panel open";
    public const string PanelClose = "panel close";

    static SoundBank()
    {
        Variants("jump male", 3, s => VoiceSynth.Jump(false, s));
        Variants("jump female", 3, s => VoiceSynth.Jump(true, s));
        Variants("hurt male", 3, s => VoiceSynth.Hurt(false, s));
        Variants("hurt female", 3, s => VoiceSynth.Hurt(true, s));
        Variants("breath male", 2, s => VoiceSynth.Breath(false, s));
        Variants("breath female", 2, s => VoiceSynth.Breath(true, s));
        Variants("crouch", 2, FoleySounds.Crouch);
        Variants("pick-up", 2, FoleySounds.PickUp);
        Variants("aim", 2, FoleySounds.Aim);
        Variants("pistol", 3, WeaponSounds.Pistol);
        Variants("shotgun", 2, WeaponSounds.Shotgun);
        Variants(TurretEffects.FireSound, 3, WeaponSounds.MachineGun);
        Variants("impact concrete", 3, ImpactSounds.Concrete);
        Variants("impact water", 3, ImpactSounds.Water);
        Variants("impact metal", 3, ImpactSounds.Metal);
        Variants("impact body", 3, ImpactSounds.Body);
        Variants("door open", 2, FoleySounds.DoorOpen);
        Variants("door close", 2, FoleySounds.DoorClose);
        Variants("door blocked", 2, FoleySounds.DoorBlocked);
        Variants("drawer open", 2, FoleySounds.DrawerOpen);
        Variants("drawer close", 2, FoleySounds.DrawerClose);
        foreach (var ground in FootstepSounds.Grounds)
            Variants(FootstepSounds.ListName(ground), FootstepSounds.Variants, seed => FootstepSounds.Make(ground, seed));
        Variants(Thunder, 3, WeatherSounds.Thunder);
        Variants(AmbienceRig.ListName(AmbienceRig.TreeWind), 3, DistantSounds.TreeWind);
        Variants(AmbienceRig.ListName(AmbienceRig.Dogs), 3, DistantSounds.Dogs);
        Variants(AmbienceRig.ListName(AmbienceRig.Owls), 2, DistantSounds.Owl);
        Variants(AmbienceRig.ListName(AmbienceRig.Crickets), 2, DistantSounds.Crickets);
        Variants(AmbienceRig.ListName(AmbienceRig.Creaking), 3, DistantSounds.Creak);
        Variants(AmbienceRig.ListName(AmbienceRig.Whistle), 2, DistantSounds.Whistle);
        Variants(AmbienceRig.ListName(AmbienceRig.Creature), 3, DistantSounds.CreatureCall);
        // Single sounds are stored without a number, so Get finds them and List does not. Their
        // fixed seeds keep each clip the same from run to run.
        Recipes[Chain] = () => FoleySounds.Chain(11);
        Recipes[FailChain] = () => FoleySounds.ChainFail(12);
        Recipes[Pour] = () => FoleySounds.Pour(13);
        Recipes[Click] = () => FoleySounds.Click(14);
        Recipes[Wind] = () => AmbienceSounds.Wind(15);
        Recipes[Chase] = () => AmbienceSounds.Chase(16);
        Recipes[Engine] = () => AmbienceSounds.Engine(17);
        Recipes[Generator] = () => AmbienceSounds.Generator(18);
        Recipes[PanelSpend] = () => PanelSounds.Spend(19);
        Recipes[PanelFail] = () => PanelSounds.Fail(20);
        Recipes[PanelComplete] = () => PanelSounds.Complete(21);
        Recipes[PanelOpen] = () => PanelSounds.Cover(22, opening: true);
        Recipes[PanelClose] = () => PanelSounds.Cover(23, opening: false);
    }

    /// <summary>
    /// The uint arithmetic wraps by default: "jump male" has 9 letters, adding 873, so variant 1
    /// gets 2654436634 and variant 2 gets 1013905099. Lists with names of equal length share seeds
    /// and differ only by recipe, and renaming a list to another length changes its sounds.
    /// </summary>
    private static void Variants(string name, int count, Func<uint, float[]> recipe)
    {
        for (int i = 1; i <= count; i++)
        {
            // Stable across runs (string hashes are not): the variant number and the name's length.
            uint seed = (uint)i * 2654435761u + (uint)name.Length * 97u;
            // The seed is declared inside the loop, so each delegate keeps its own. Registering a
            // name twice silently replaces the earlier recipe.
            Recipes[$"{name} {i}"] = () => recipe(seed);
        }
    }

    public static IEnumerable<string> Names => Recipes.Keys;

    /// <summary>The clip of that name, made on first use.</summary>
    public static AudioClip Get(string name)
    {
        if (!Recipes.TryGetValue(name, out var recipe)) throw new ArgumentException($"the sound bank has no sound named \"{name}\"", nameof(name));
        // Racing threads may each build a Lazy, but all receive the one that was stored, so the
        // recipe runs once. If it throws, the Lazy keeps the exception and later calls for that
        // name throw it again.
        return Made.GetOrAdd(name, n => new Lazy<AudioClip>(() => Synth.Clip(n, recipe()))).Value;
    }

    /// <summary>Every variant of a list ("jump male" gives "jump male 1", "jump male 2", …).</summary>
    public static AudioClip[] List(string name)
    {
        var list = new List<AudioClip>();
        // Stops at the first missing number, so variants must be numbered without gaps. Get forces
        // each clip, so the first call for a list pays for synthesising all its variants.
        for (int i = 1; Recipes.ContainsKey($"{name} {i}"); i++) list.Add(Get($"{name} {i}"));
        if (list.Count == 0) throw new ArgumentException($"the sound bank has no list named \"{name}\"", nameof(name));
        return list.ToArray();
    }
}
