/*
 * Holds the controls of an animator: parameters by name, the state of each layer, and the calls
 * that start states. Assigning a controller runs Rebuild, which sizes the arrays from it, puts
 * each layer in its default state and clears the bone binding, so that the next Evaluate binds
 * again. While enabled, the animator is listed in the world's animation system, whose Animate
 * calls Evaluate. Parameter setters only store values, which transitions and blend trees read in
 * that evaluation; Play and CrossFade change the layer at once, but the bones follow only when it
 * is next evaluated.
 */
using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object: parameters by name, layers of
/// states with cross-fades, root motion and clip events. Each frame's animation step evaluates it; root
/// motion goes to the object's components that handle <c>OnAnimatorMove</c>, and is applied to the object
/// only when none does and <see cref="applyRootMotion"/> is on.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private AnimatorController? controllerValue;
    /// <summary>
    /// Gives a name's slot in parameterTypes, values and dampVelocity, which run in parallel.
    /// Parameters of all types are kept as floats: SetBool and SetTrigger store 0 or 1, and
    /// integers are cast on the way in and out.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private AnimatorParameterType[] parameterTypes = [];
    private float[] values = [];
    private float[] dampVelocity = [];
    private AnimatorLayerState[] layerStates = [];
    /// <summary>
    /// Names already warned about, so that a lookup repeated every frame logs once; Rebuild does
    /// not clear it.
    /// </summary>
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public AnimatorController? controller
    {
        get => controllerValue;
        set
        {
            controllerValue = value;
            Rebuild();
        }
    }

    public bool applyRootMotion { get; set; } = true;
    public float speed { get; set; } = 1f;

    /// <summary>Root travel of the last evaluation, in world space.</summary>
    public Vector3 deltaPosition { get; private set; }

    /// <summary>Root turn of the last evaluation.</summary>
    public Quaternion deltaRotation { get; private set; } = Quaternion.Identity;

    public int layerCount => layerStates.Length;

    protected internal override void OnEnable() => World.AnimationSystem.Add(this);

    protected internal override void OnDisable() => World.AnimationSystem.Remove(this);

    protected internal override void OnDestroy() => World.AnimationSystem.Remove(this);

    /// <summary>
    /// Takes counts, types and defaults from the controller, so parameters or layers added to it
    /// later are seen only once it is assigned again. Values, fades and state times start over,
    /// even when the same controller is set. With null the arrays are empty and Evaluate returns
    /// early.
    /// </summary>
    private void Rebuild()
    {
        parameterIndex.Clear();
        var c = controllerValue;
        int n = c?.parameters.Count ?? 0;
        parameterTypes = new AnimatorParameterType[n];
        values = new float[n];
        dampVelocity = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = c!.parameters[i];
            // If two parameters share a name, the later one wins the lookup.
            parameterIndex[p.name] = i;
            parameterTypes[i] = p.type;
            values[i] = p.defaultValue;
        }
        layerStates = new AnimatorLayerState[c?.layers.Count ?? 0];
        for (int i = 0; i < layerStates.Length; i++) layerStates[i] = new AnimatorLayerState(c!.layers[i]);
        bound = false;
    }

    // ---------------------------------------------------------------- parameters

    private int Index(string name, AnimatorParameterType expected)
    {
        // The expected type is used only in the warning. A miss gives -1, which getters turn into
        // 0 or false and setters ignore.
        if (parameterIndex.TryGetValue(name, out int i)) return i;
        if (reportedMissing.Add(name)) World.Log.Write(LogLevel.Warn, $"Animator on '{gameObject.name}': no parameter '{name}' ({expected})");
        return -1;
    }

    public float GetFloat(string name) => Index(name, AnimatorParameterType.Float) is var i and >= 0 ? values[i] : 0f;
    public int GetInteger(string name) => Index(name, AnimatorParameterType.Int) is var i and >= 0 ? (int)values[i] : 0;
    public bool GetBool(string name) => Index(name, AnimatorParameterType.Bool) is var i and >= 0 && values[i] != 0f;

    public void SetFloat(string name, float value)
    {
        int i = Index(name, AnimatorParameterType.Float);
        if (i < 0) return;
        values[i] = value;
        // Clears the speed left by damped calls, or the next damped call would start with it.
        dampVelocity[i] = 0f;
    }

    /// <summary>
    /// Moves the parameter toward <paramref name="value"/> like a critically damped spring that gets most of
    /// the way in about <paramref name="dampTime"/> seconds, advanced exactly by <paramref name="deltaTime"/>.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Index(name, AnimatorParameterType.Float);
        if (i < 0) return;
        if (dampTime <= 0f)
        {
            values[i] = value;
            dampVelocity[i] = 0f;
            return;
        }
        CriticalDamp(ref values[i], ref dampVelocity[i], value, dampTime, deltaTime);
    }

    /// <summary>The closed-form step of x'' = -ω² (x - target) - 2ω x' with ω = 2 / dampTime.</summary>
    internal static void CriticalDamp(ref float x, ref float v, float target, float dampTime, float dt)
    {
        if (dt <= 0f) return;
        // From x = 0 at rest, with target 1, dampTime 0.2 and dt 0.1: omega is 10, y is -1, k is
        // -10 and e is about 0.368, so x becomes 1 - 2 * 0.368 = 0.264 and v 3.68. Being the exact
        // solution, two half steps end where one whole step does, apart from rounding.
        float omega = 2f / dampTime;
        float y = x - target;
        float k = v + omega * y;
        float e = MathF.Exp(-omega * dt);
        x = target + (y + k * dt) * e;
        v = (v - omega * k * dt) * e;
    }

    public void SetInteger(string name, int value)
    {
        int i = Index(name, AnimatorParameterType.Int);
        if (i >= 0) values[i] = value;
    }

    public void SetBool(string name, bool value)
    {
        int i = Index(name, AnimatorParameterType.Bool);
        if (i >= 0) values[i] = value ? 1f : 0f;
    }

    /// <summary>
    /// The trigger stays set across frames until Take uses it up for a transition that names it, or
    /// ResetTrigger clears it.
    /// </summary>
    public void SetTrigger(string name)
    {
        int i = Index(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Index(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 0f;
    }

    /// <summary>
    /// The lookup for conditions, blend trees and state speeds: a missing name reads as 0, without
    /// a warning.
    /// </summary>
    private float Value(string name) => parameterIndex.TryGetValue(name, out int i) ? values[i] : 0f;

    // ---------------------------------------------------------------- states

    public AnimatorStateInfo GetCurrentState(int layer)
    {
        var l = layerStates[layer];
        return new AnimatorStateInfo(l.Current, l.Layer.name, l.CurrentTime, MotionLength(l.Current));
    }

    /// <summary>
    /// Outside a fade Next is null: IsName and IsTag give false, the length is 1, and the time is
    /// whatever the last fade left.
    /// </summary>
    public AnimatorStateInfo GetNextState(int layer)
    {
        var l = layerStates[layer];
        return new AnimatorStateInfo(l.Next, l.Layer.name, l.NextTime, MotionLength(l.Next));
    }

    public bool IsInTransition(int layer) => layerStates[layer].InTransition;

    public float GetLayerWeight(int layer) => layerStates[layer].Weight;
    /// <summary>
    /// The first layer's weight has no effect on its pose, since ComposeLayer uses 1 there.
    /// </summary>
    public void SetLayerWeight(int layer, float weight) => layerStates[layer].Weight = Math.Clamp(weight, 0f, 1f);

    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < layerStates.Length; i++)
            if (layerStates[i].Layer.name == layerName) return i;
        return -1;
    }

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var l = layerStates[layer];
        var s = l.Layer.FindState(stateName);
        if (s is null) { World.Log.Write(LogLevel.Warn, $"Animator on '{gameObject.name}': no state '{stateName}'"); return; }
        l.Enter(s, normalizedTime);
    }

    /// <summary>Cross-fades to a state over <paramref name="durationSeconds"/>.</summary>
    public void CrossFade(string stateName, float durationSeconds, int layer = 0, float normalizedTime = 0f)
    {
        var l = layerStates[layer];
        var s = l.Layer.FindState(stateName);
        if (s is null) { World.Log.Write(LogLevel.Warn, $"Animator on '{gameObject.name}': no state '{stateName}'"); return; }
        // A duration of zero or less jumps as Play does. If a fade is already running, its
        // destination is dropped and the new fade starts from Current.
        l.BeginFade(s, durationSeconds, normalizedTime);
    }
}
