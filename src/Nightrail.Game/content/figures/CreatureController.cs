namespace Nightrail.Game;

/// <summary>
/// The animator of a creature: layer 0's "Locomotion" (tag "locomotion") blends rest, walk and run on
/// "locomotion" (0, 1, 2); the triggers "attack" and "hurt" play their clips from any state and fall back.
/// </summary>
public static class CreatureController
{
    public static AnimatorController Build(AnimationClip rest, AnimationClip walk, AnimationClip run, AnimationClip attack, AnimationClip hurt)
    {
        var c = new AnimatorController()
            .AddParameter("locomotion", AnimatorParameterType.Float)
            .AddParameter("attack", AnimatorParameterType.Trigger)
            .AddParameter("hurt", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base Layer");
        var ground = layer.AddState("Locomotion", new BlendTree1D("locomotion").Add(rest, 0f).Add(walk, 1f).Add(run, 2f), "locomotion");
        var attackState = layer.AddState("Attack", attack, "attack");
        var hurtState = layer.AddState("Hurt", hurt, "hurt");
        layer.AddAnyStateTransition(attackState, 0.1f).When("attack", AnimatorConditionMode.If);
        layer.AddAnyStateTransition(hurtState, 0.05f).When("hurt", AnimatorConditionMode.If);
        foreach (var s in new[] { attackState, hurtState })
        {
            var back = s.AddTransition(ground, 0.2f);
            back.hasExitTime = true;
            back.exitTime = 0.85f;
        }
        return c;
    }
}
