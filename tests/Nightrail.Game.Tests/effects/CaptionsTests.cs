/*
 * Checks the captions shown for game sounds: which sound raises which caption, the arrow towards
 * its source, how long it stays and its wording. World tests fix the camera, trigger a sound
 * through the object that makes it and read the Captions component. Captions must be on before the
 * sound is made, since one made while they are off shows nothing. The last two theories need no
 * world and call CaptionTexts.Line and Captions.DirectionOf directly.
 */
using Nightrail.Game.Tests.enemies;
using Nightrail.Game.Tests.match;
using Nightrail.Game.Tests.player;

namespace Nightrail.Game.Tests.effects;

public class CaptionsTests
{
    // The camera stands at the origin looking along +z; +x is its right.
    private static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    private static Captions Panel() => Component.FindObjectOfType<Captions>()!;

    /// <summary>
    /// Call it once the world exists, as it moves that world's main camera. The directions expected
    /// in the world tests hold only for this pose.
    /// </summary>
    private static void LookAlongZ()
    {
        var eye = Camera.main!.transform;
        eye.position = Eye;
        eye.rotation = Quaternion.Identity;
    }

    /// <summary>Makes the named sound happen the way the game does, its source at <paramref name="at"/>.</summary>
    private static void Sound(CaptionSound kind, Vector3 at)
    {
        var monster = Monster.Find();
        switch (kind)
        {
            case CaptionSound.MonsterNotice:
                monster.transform.position = at;
                // Notice and chase go through the same StartSound call and differ only in the name
                // passed: the local player's own name raises the notice caption, an empty one the
                // chase caption.
                monster.chaseSound!.StartSound(ManageGame.mg!.playerName ?? ManageGame.OfflineName, monster.transform.position);
                break;
            case CaptionSound.MonsterChase:
                monster.transform.position = at;
                monster.chaseSound!.StartSound("", monster.transform.position);
                break;
            case CaptionSound.TrainBlow:
                monster.transform.position = at;
                monster.AttackTrainRpc();
                break;
            case CaptionSound.Bell:
                var bell = (Timbre)ManageGame.mg!.mobj!.GetObject(WorldProps.BellPool, 1)!;
                bell.transform.position = at;
                bell.Accion();
                break;
            case CaptionSound.GeneratorStart:
                var generator = new GameObject("generator") { transform = { position = at } }.AddComponent<GeneratorOn>();
                generator.GeneratorWasOn();
                break;
            case CaptionSound.MatchEnd:
                // The position is not used here, because the end of the match has no source in the
                // world.
                MatchProbe.Status.FinishGame();
                break;
        }
    }

    /// <summary>
    /// Gives eleven rows: five placed sounds at two places each, and the end of the match once.
    /// </summary>
    public static TheoryData<CaptionSound, float, float, CaptionDirection> Sounds()
    {
        var data = new TheoryData<CaptionSound, float, float, CaptionDirection>();
        (float x, float z, CaptionDirection d)[] places =
        [
            (0f, 10f, CaptionDirection.Ahead), (8f, 2f, CaptionDirection.Right),
            (-8f, 2f, CaptionDirection.Left), (1f, -10f, CaptionDirection.Behind),
        ];
        CaptionSound[] placed = [CaptionSound.MonsterNotice, CaptionSound.MonsterChase, CaptionSound.TrainBlow, CaptionSound.Bell, CaptionSound.GeneratorStart];
        for (int i = 0; i < placed.Length; i++)
        {
            // Each sound at two of the four sides, so every side is seen by several sounds.
            var a = places[i % 4];
            // For example, i = 0 gives ahead and left, i = 1 gives right and behind, and i = 4
            // wraps round to ahead and left again.
            var b = places[(i + 2) % 4];
            data.Add(placed[i], a.x, a.z, a.d);
            data.Add(placed[i], b.x, b.z, b.d);
        }
        // The end of the match comes from nowhere: no arrow.
        data.Add(CaptionSound.MatchEnd, 5f, 5f, CaptionDirection.None);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_named_sound_raises_its_caption_with_the_arrow_towards_its_source(CaptionSound kind, float x, float z, CaptionDirection expected)
    {
        using var w = new PlayerTestWorld();
        Captions.SetOn(true);
        LookAlongZ();
        Sound(kind, new Vector3(x, 0f, z));
        var panel = Panel();
        Assert.Equal(kind, panel.Shown);
        Assert.Equal(expected, panel.ShownDirection);
        Assert.True(panel.panel!.activeSelf);
        // The expected text comes from the same Line method, so this proves only that the panel
        // shows that line; the wording itself is checked in the language theory.
        Assert.Equal(CaptionTexts.Line(kind, SaveLoad.idioma, expected), panel.line!.text);
    }

    [Fact]
    public void Captions_are_off_until_turned_on_and_a_shown_one_goes_after_three_seconds()
    {
        using var w = new PlayerTestWorld();
        Assert.False(Captions.On);
        Assert.Contains(SaveLoad.DefaultKeys(), k => k.name == AccessSettingKeys.Captions);
        LookAlongZ();
        Sound(CaptionSound.Bell, new Vector3(0, 0, 5));
        Assert.Null(Panel().Shown);
        Assert.False(Panel().panel!.activeSelf);

        Captions.SetOn(true);
        Sound(CaptionSound.Bell, new Vector3(0, 0, 5));
        // At 60 frames a second, 170 frames are 2.83 s, just inside the three seconds. The 15
        // frames stepped later bring it to 3.08 s, just past them.
        w.Step(170);
        Assert.Equal(CaptionSound.Bell, Panel().Shown);
        // The session report says what is on show.
        var captions = SessionReport.Capture(w.World, 170).Section("captions");
        Assert.Equal(true, captions["on"]);
        Assert.Equal("Bell", captions["shown"]);
        // The bell rung while captions were off is not counted, hence 1 and not 2.
        Assert.Equal(1, captions["count"]);
        w.Step(15);
        Assert.Null(Panel().Shown);
        Assert.False(Panel().panel!.activeSelf);
    }

    [Theory]
    [InlineData(0, "A bell rings")]
    [InlineData(1, "Suena una campana")]
    [InlineData(2, "Звонит колокол")]
    [InlineData(3, "Um sino toca")]
    [InlineData(9, "A bell rings")]   // a language out of range reads as English
    public void The_caption_is_in_the_chosen_language_with_its_arrow_on_its_side(int language, string text)
    {
        Assert.Equal("\u2190 " + text, CaptionTexts.Line(CaptionSound.Bell, language, CaptionDirection.Left));
        Assert.Equal(text + " \u2192", CaptionTexts.Line(CaptionSound.Bell, language, CaptionDirection.Right));
        Assert.Equal(text, CaptionTexts.Line(CaptionSound.Bell, language, CaptionDirection.None));
        // Assert.Same compares references, so asking again for the same line must return the same
        // string object and not build a new one.
        Assert.Same(CaptionTexts.Line(CaptionSound.Bell, language, CaptionDirection.Ahead), CaptionTexts.Line(CaptionSound.Bell, language, CaptionDirection.Ahead));
    }

    /// <summary>
    /// The columns are the source's x and z, then the look's x and z. The test method adds a source
    /// height of 3 and a downward slope to the look, so a result that depended on height would
    /// show. Looking along +x with the source at (0, 10), the part ahead is 0 and the part to the
    /// side is 10 towards the left, so the answer is Left.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 1f, CaptionDirection.Ahead)]
    [InlineData(10f, 10f, 0f, 1f, CaptionDirection.Ahead)]     // 45° still counts as ahead
    [InlineData(10f, 0f, 0f, 1f, CaptionDirection.Right)]
    [InlineData(0f, 10f, 1f, 0f, CaptionDirection.Left)]       // looking along +x, +z is on the left
    [InlineData(0f, -10f, 1f, 0f, CaptionDirection.Right)]
    [InlineData(-1f, -10f, 0f, 1f, CaptionDirection.Behind)]
    [InlineData(0.1f, 0.1f, 0f, 1f, CaptionDirection.None)]    // at the listener
    [InlineData(float.NaN, 0f, 0f, 1f, CaptionDirection.None)]
    [InlineData(0f, 10f, 0f, 0f, CaptionDirection.Ahead)]      // looking straight down: read as +z
    public void The_direction_is_taken_on_the_ground_from_the_look(float x, float z, float fx, float fz, CaptionDirection expected) =>
        Assert.Equal(expected, Captions.DirectionOf(new Vector3(x, 3f, z), Vector3.Zero, new Vector3(fx, -0.5f, fz)));
}
