/*
 * Checks how ManageAI picks an enemy variant, switches its objects on and, when asked, removes the
 * objects that variant lists. SetEnemy takes the choice recorded in the save, while SetActiveEnemy
 * takes the session's EnemigoID. Rig sets both and builds two small variants for direct calls; the
 * last test lets the real game scene make the choice.
 */
namespace Nightrail.Game.Tests.enemies;

public class ManageAITests
{
    /// <summary>Two variants of switched-off objects, with things each removes; the choice recorded as <paramref name="recorded"/> and the session's as <paramref name="session"/>.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameTestWorld T = new();
        public readonly GameObject A1, A2, B1, OldA, OldB;
        public readonly ManageAI Ai;

        public Rig(int recorded, int session)
        {
            // Has to come first: the save and ManageGame.mg written to just below are there only
            // after the boot.
            T.BootToGame();
            SaveLoad.Save!.SetObject("enemy", "x", TypeData.Hashtable, recorded, RoomKeys.Enemy);
            ManageGame.mg!.EnemigoID = session;
            GameObject Off(string name)
            {
                var go = new GameObject(name);
                go.SetActive(false);
                return go;
            }
            (A1, A2, B1) = (Off("a1"), Off("a2"), Off("b1"));
            (OldA, OldB) = (new GameObject("old a"), new GameObject("old b"));
            Ai = new GameObject("ai").AddComponent<ManageAI>(m =>
            {
                // Leaves the switching to the test's own calls, so nothing has been chosen before
                // the first one.
                m.setOnStart = false;
                // Id 3 sits at index 1, so finding it takes a search by idEnemy; as an index, 3
                // would be out of range. The null entries check that gaps in either list are
                // skipped and that A2, after the gap, is still reached.
                m.enemies =
                [
                    new CustomizeEnemy { idEnemy = 0, enemy = [B1], destroy = [OldB] },
                    new CustomizeEnemy { idEnemy = 3, enemy = [A1, null, A2], destroy = [OldA, null] },
                ];
            });
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void SetEnemy_with_destroy_switches_the_recorded_variant_on_and_removes_its_list()
    {
        // The two choices differ, so the result tells which source was read.
        using var r = new Rig(recorded: 3, session: 0);
        r.Ai.SetEnemy(true);
        // Removal is checked after a step, when the destroyed objects are really gone.
        r.T.Step();
        Assert.True(r.A1.activeSelf && r.A2.activeSelf);
        Assert.False(r.B1.activeSelf);
        Assert.False(r.OldA.Exists());
        Assert.True(r.OldB.Exists());
        Assert.Equal(3, r.Ai.activeVariant);
    }

    [Fact]
    public void SetEnemy_without_destroy_and_SetActiveEnemy_only_switch_on()
    {
        using var r = new Rig(recorded: 3, session: 0);
        r.Ai.SetEnemy(false);
        r.T.Step();
        Assert.True(r.A1.activeSelf && r.OldA.Exists());

        r.Ai.SetActiveEnemy(); // the session's choice: variant 0
        r.T.Step();
        Assert.True(r.B1.activeSelf);
        // Variant 0 does list OldB for removal, but SetActiveEnemy leaves that list alone.
        Assert.True(r.OldB.Exists());
        Assert.Equal(0, r.Ai.activeVariant);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_choice_no_variant_has_switches_nothing_on(int choice)
    {
        // Both sources hold the missing id, so each of the two methods meets it.
        using var r = new Rig(recorded: choice, session: choice);
        r.Ai.SetEnemy(true);
        r.Ai.SetActiveEnemy();
        r.T.Step();
        Assert.False(r.A1.activeSelf || r.A2.activeSelf || r.B1.activeSelf);
        Assert.True(r.OldA.Exists() && r.OldB.Exists());
        // -1 means that no variant is active. For the choice -1 this check alone would prove
        // nothing, so the objects and the warning are checked too.
        Assert.Equal(-1, r.Ai.activeVariant);
        Assert.Contains(r.T.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains($"variant {choice}"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(EnemyPlacement.ScavengerVariant, true)]
    public void The_game_scene_switches_the_scavenger_on_only_for_its_choice(int choice, bool on)
    {
        using var t = new GameTestWorld();
        t.World.Scenes.LoadScene(SceneIds.BootIndex);
        // Recorded before the steps that bring up the game scene, which would otherwise start
        // without this choice.
        SaveLoad.Save!.SetObject("enemy", "chosen", TypeData.Hashtable, choice, RoomKeys.Enemy);
        t.Step(3);
        var e = Scavenger.Find();
        Assert.Equal(on, e.gameObject.activeInHierarchy);
        Assert.True(Monster.Find().gameObject.activeInHierarchy);
        // What follows needs a running enemy, so the switched-off case ends here.
        if (!on) return;
        t.Step(60);
        Assert.NotEqual(StateEnemy.Wait, e.stateEnemy);
        Assert.Equal(true, ((Dictionary<string, object?>)SessionReport.Capture(t.World, 1).Values["enemy"]!)["active"]);
    }
}
