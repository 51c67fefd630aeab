/*
 * Delivers the animation events waiting in firing to methods of the same name on the components of
 * the animator's game object. FireEvents goes through the queue in order, gets the receivers for
 * each name, calls them and then empties the queue. FindReceivers does the reflection once per
 * name, and its bindings are kept until the number of components changes.
 */
using System.Reflection;

namespace Nightrail.Engine;

public sealed partial class Animator
{
    /// <summary>One component method that answers an event name, bound once as a delegate of its argument's type.</summary>
    private sealed class EventReceiver
    {
        /// <summary>
        /// Kept beside the delegate so that a component destroyed after binding can be skipped.
        /// FindReceivers sets exactly one of the delegates below.
        /// </summary>
        public Component Owner = null!;
        public Action? None;
        public Action<float>? Float;
        public Action<int>? Int;
        public Action<string?>? Text;
        public Action<bool>? Flag;
        public Action<object?>? Object;
        public Action<AnimationEvent>? Event;
    }

    /// <summary>
    /// A name that nothing answers is stored with an empty array, so its warning appears once until
    /// the cache is cleared.
    /// </summary>
    private readonly Dictionary<string, EventReceiver[]> receivers = new(StringComparer.Ordinal);
    /// <summary>
    /// No real count equals -1, so the first events fired always record the current one.
    /// </summary>
    private int receiversComponentCount = -1;

    private void FireEvents()
    {
        if (firing.Count == 0) return;
        if (receiversComponentCount != gameObject.components.Count)
        {
            receivers.Clear();
            receiversComponentCount = gameObject.components.Count;
        }
        for (int i = 0; i < firing.Count; i++)
        {
            var e = firing[i];
            if (!receivers.TryGetValue(e.functionName, out var list))
            {
                list = FindReceivers(e.functionName);
                receivers[e.functionName] = list;
                if (list.Length == 0) World.Log.Write(LogLevel.Warn, $"Animator on '{gameObject.name}': no component answers the event '{e.functionName}'");
            }
            foreach (var r in list)
            {
                // A receiver called earlier in this loop may have destroyed this one's component.
                if (!r.Owner.IsAlive) continue;
                try
                {
                    // Events carry no bool of their own, so a bool receiver gets intParameter !=
                    // 0: 0 gives false, 1 gives true.
                    if (r.None is not null) r.None();
                    else if (r.Float is not null) r.Float(e.floatParameter);
                    else if (r.Int is not null) r.Int(e.intParameter);
                    else if (r.Text is not null) r.Text(e.stringParameter);
                    else if (r.Flag is not null) r.Flag(e.intParameter != 0);
                    else if (r.Object is not null) r.Object(e.objectParameter);
                    else r.Event?.Invoke(e);
                }
                catch (Exception ex)
                {
                    // Caught per receiver, so one fault stops neither the other receivers nor the
                    // later events.
                    World.Log.WriteFault($"{r.Owner.GetType().Name}.{e.functionName} on '{gameObject.name}'", ex);
                }
            }
        }
        firing.Clear();
    }

    private EventReceiver[] FindReceivers(string name)
    {
        var found = new List<EventReceiver>();
        foreach (var c in gameObject.components)
        {
            if (!c.IsAlive || c is Transform) continue;
            // Private methods count when the component's own class declares them; reflection does
            // not return private methods of a base class.
            foreach (var m in c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // The delegates return nothing, and an open generic method cannot be bound to one.
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                var r = new EventReceiver { Owner = c };
                if (ps.Length == 0) r.None = m.CreateDelegate<Action>(c);
                else if (ps.Length != 1) continue;
                else if (ps[0].ParameterType == typeof(float)) r.Float = m.CreateDelegate<Action<float>>(c);
                else if (ps[0].ParameterType == typeof(int)) r.Int = m.CreateDelegate<Action<int>>(c);
                else if (ps[0].ParameterType == typeof(string)) r.Text = m.CreateDelegate<Action<string?>>(c);
                else if (ps[0].ParameterType == typeof(bool)) r.Flag = m.CreateDelegate<Action<bool>>(c);
                else if (ps[0].ParameterType == typeof(AnimationEvent)) r.Event = m.CreateDelegate<Action<AnimationEvent>>(c);
                else if (ps[0].ParameterType == typeof(object)) r.Object = m.CreateDelegate<Action<object?>>(c);
                else continue;
                found.Add(r);
                // The first overload that fits is taken, so a component answers an event at most
                // once; overloads with unsupported parameters were passed over above.
                break;
            }
        }
        return found.ToArray();
    }
}
