/*
 * Runs lists of SceneAction entries, which name an operation by string, against a Behaviour that
 * writes each call and its argument into Calls. Comparing that list afterwards checks order,
 * arguments and skipped entries together.
 */
namespace Nightrail.Engine.Tests.Actions;

public class SceneActionTests
{
    private sealed class Target : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Ring() => Calls.Add("ring");
        public void Say(string s) => Calls.Add("say " + s);
        public void Count(int n) => Calls.Add("count " + n);
        public void Level(float f) => Calls.Add("level " + f);
    }

    [Fact]
    public void A_list_runs_its_calls_in_order_with_their_fixed_argument()
    {
        using var t = new TestWorld();
        var go = new GameObject("door");
        var target = go.AddComponent<Target>();
        // The last two entries leave nothing in Calls: one goes to the GameObject itself and one
        // names the property "enabled", so their effect is read from the objects' state.
        var list = new SceneActionList()
            .Add(new SceneAction(target, "Ring"))
            .Add(new SceneAction(target, "Say", "hi"))
            .Add(new SceneAction(target, "Count", 3))
            .Add(new SceneAction(target, "Level", 0.5f))
            .Add(new SceneAction(go, "SetActive", false))
            .Add(new SceneAction(target, "enabled", false));
        list.Invoke();
        Assert.Equal(new[] { "ring", "say hi", "count 3", "level 0.5" }, target.Calls);
        Assert.False(go.activeSelf);
        Assert.False(target.enabled);
    }

    [Fact]
    public void An_unknown_operation_or_a_destroyed_target_is_skipped()
    {
        using var t = new TestWorld();
        var target = new GameObject("x").AddComponent<Target>();
        var gone = new GameObject("y").AddComponent<Target>();
        // Destroyed at once, so the target is already gone when the list runs. The valid Ring
        // comes last to show that neither skipped entry stops the ones after it.
        Component.DestroyImmediate(gone.gameObject);
        new SceneActionList()
            .Add(new SceneAction(target, "Explode"))
            .Add(new SceneAction(gone, "Ring"))
            .Add(new SceneAction(target, "Ring"))
            .Invoke();
        Assert.Equal(new[] { "ring" }, target.Calls);
        Assert.True(t.Log.Contains("Explode"));
    }
}
