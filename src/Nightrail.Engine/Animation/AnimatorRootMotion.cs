/*
 * Offers each evaluation's root motion to the object's live, enabled components that override
 * OnAnimatorMove, and otherwise applies it to the transform when applyRootMotion allows.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Nightrail.Engine;

public sealed partial class Animator
{
    private static readonly ConcurrentDictionary<Type, bool> MoveHandlers = new();

    /// <summary>
    /// Looks a type up by reflection once and shares the answer among all animators. A method still
    /// declared by Component itself means it was not overridden.
    /// </summary>
    private static bool HandlesMove(Type t) => MoveHandlers.GetOrAdd(t, static type =>
    {
        var m = type.GetMethod("OnAnimatorMove", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    });

    /// <summary>Root motion goes to the components that take it; when none does, it moves the object if allowed.</summary>
    private void HandRootMotion()
    {
        var list = gameObject.components;
        bool handled = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive || c is Transform || !HandlesMove(c.GetType())) continue;
            if (c is Behaviour b && !b.enabled) continue;
            // Set before the call, so a handler that throws still keeps the motion from being
            // applied.
            handled = true;
            try { c.OnAnimatorMove(); }
            catch (Exception e)
            {
                World.Log.WriteFault($"{c.GetType().Name} on '{gameObject.name}'", e);
            }
        }
        if (handled || !applyRootMotion) return;
        transform.position += deltaPosition;
        // Multiplying on the left turns the object about the world's Y axis.
        if (deltaRotation != System.Numerics.Quaternion.Identity) transform.rotation = deltaRotation * transform.rotation;
    }
}
