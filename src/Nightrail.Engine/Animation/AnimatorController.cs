namespace Nightrail.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed record AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f);

public sealed record AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f);

/// <summary>A way from one state to another: when all conditions hold (and the exit time has come, if it has one), cross-fade over <see cref="duration"/> seconds.</summary>
public sealed class AnimatorTransition(AnimatorState destination)
{
    public AnimatorState destination { get; } = destination;
    public List<AnimatorCondition> conditions { get; } = new();
    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the source state at which the transition may start.</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds.</summary>
    public float duration { get; set; } = 0.25f;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset { get; set; }

    public bool canTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}

/// <summary>A named state of a layer: what it plays, at what speed, its tags, and its ways out.</summary>
public sealed class AnimatorState(string name, Motion? motion)
{
    public string name { get; } = name;
    public Motion? motion { get; set; } = motion;
    public string[] tags { get; set; } = [];
    public float speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="speed"/>, or null.</summary>
    public string? speedParameter { get; set; }

    public List<AnimatorTransition> transitions { get; } = new();

    public AnimatorTransition AddTransition(AnimatorState to, float duration = 0.25f)
    {
        var t = new AnimatorTransition(to) { duration = duration };
        transitions.Add(t);
        return t;
    }

    public bool HasTag(string tag)
    {
        foreach (var t in tags)
            if (t == tag) return true;
        return false;
    }
}

/// <summary>A layer of states. Layers above the first override the bones they animate (or those in <see cref="mask"/>) by their weight.</summary>
public sealed class AnimatorControllerLayer(string name)
{
    public string name { get; } = name;
    public float defaultWeight { get; set; } = 1f;
    public List<AnimatorState> states { get; } = new();
    public List<AnimatorTransition> anyStateTransitions { get; } = new();
    public AnimatorState? defaultState { get; set; }

    /// <summary>Bones this layer may move; null for all it animates.</summary>
    public HashSet<string>? mask { get; set; }

    public AnimatorState AddState(string stateName, Motion? motion, params string[] tags)
    {
        var s = new AnimatorState(stateName, motion) { tags = tags };
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float duration = 0.25f)
    {
        var t = new AnimatorTransition(to) { duration = duration };
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states)
            if (s.name == stateName) return s;
        return null;
    }
}

/// <summary>The shared description of an animator: parameters and layers. Many animators may use one controller.</summary>
public sealed class AnimatorController
{
    public List<AnimatorParameter> parameters { get; } = new();
    public List<AnimatorControllerLayer> layers { get; } = new();

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer(name);
        layers.Add(l);
        return l;
    }
}

/// <summary>Where a layer is: its state, how far through it (1 = one pass), and its length in seconds.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? state;
    private readonly string? layerName;

    internal AnimatorStateInfo(AnimatorState? state, string layerName, float normalizedTime, float length)
    {
        this.state = state;
        this.layerName = layerName;
        this.normalizedTime = normalizedTime;
        this.length = length;
    }

    public float normalizedTime { get; }
    public float length { get; }
    public AnimatorState? State => state;

    /// <summary>The state's name, or "Layer.State".</summary>
    public bool IsName(string name)
    {
        if (state is null) return false;
        if (name == state.name) return true;
        return layerName is not null && name.Length == layerName.Length + 1 + state.name.Length
            && name.StartsWith(layerName, StringComparison.Ordinal) && name[layerName.Length] == '.'
            && name.EndsWith(state.name, StringComparison.Ordinal);
    }

    public bool IsTag(string tag) => state is not null && state.HasTag(tag);
}
