namespace Nightrail.Engine;

/// <summary>The animation step of a world's frame: every active animator evaluates, moves its root and fires its events.</summary>
public sealed class AnimationSystem : IAnimationSlot
{
    private readonly List<Animator> animators = new();

    internal AnimationSystem() { }

    public int Count => animators.Count;

    internal void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a) => animators.Remove(a);

    public void Animate(World world, float deltaSeconds)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.isActiveAndEnabled) continue;
            try { a.Evaluate(deltaSeconds); }
            catch (Exception e)
            {
                world.Log.WriteFault($"Animator on '{a.gameObject.name}'", e);
            }
        }
    }
}

public sealed partial class World
{
    private AnimationSystem? animationSystem;

    /// <summary>The world's animators; created with the first one, then installed as the frame's animation step unless another was installed first.</summary>
    public AnimationSystem AnimationSystem
    {
        get
        {
            if (animationSystem is null)
            {
                animationSystem = new AnimationSystem();
                Animation ??= animationSystem;
            }
            return animationSystem;
        }
    }
}
