/*
 * Holds calls as data, so that content can name an operation on a target and have it run later
 * through reflection. Invoke finds the method from the target's runtime type, the operation name
 * and the argument kind, using a static cache shared by all actions. An exception thrown by the
 * operation is logged rather than passed on, so a SceneActionList continues with its next action.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Nightrail.Engine;

/// <summary>The one fixed argument a scene action may carry.</summary>
public enum SceneActionArgument { None, Bool, Int, Float, String, Object }

/// <summary>
/// One call a scene makes: an operation by name on a target (a component or an object), with at
/// most one fixed argument. Content builds these; buttons and scripted lists run them.
/// </summary>
public sealed class SceneAction
{
    /// <summary>
    /// Failed lookups are cached as null too, so an unknown operation is searched for once but
    /// still warned about on each Invoke.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, SceneActionArgument), MethodInfo?> Methods = new();

    public SceneAction(EngineObject target, string operation) : this(target, operation, SceneActionArgument.None, null) { }
    public SceneAction(EngineObject target, string operation, bool value) : this(target, operation, SceneActionArgument.Bool, value) { }
    public SceneAction(EngineObject target, string operation, int value) : this(target, operation, SceneActionArgument.Int, value) { }
    public SceneAction(EngineObject target, string operation, float value) : this(target, operation, SceneActionArgument.Float, value) { }
    public SceneAction(EngineObject target, string operation, string value) : this(target, operation, SceneActionArgument.String, value) { }
    /// <summary>
    /// The value may be null. Its own type plays no part in the lookup, which only asks for a
    /// single parameter of a reference type.
    /// </summary>
    public static SceneAction WithObject(EngineObject target, string operation, object? value) => new(target, operation, SceneActionArgument.Object, value);

    private SceneAction(EngineObject target, string operation, SceneActionArgument kind, object? argument)
    {
        Target = target;
        Operation = operation;
        ArgumentKind = kind;
        Argument = argument;
    }

    public EngineObject Target { get; }
    public string Operation { get; }
    public SceneActionArgument ArgumentKind { get; }
    public object? Argument { get; }

    /// <summary>Runs the call; a missing target or an unknown operation is logged and skipped.</summary>
    public void Invoke()
    {
        // A target that is gone is skipped without a log line; only an operation that cannot be
        // resolved warns.
        if (!Target.Exists()) return;
        var method = Methods.GetOrAdd((Target.GetType(), Operation, ArgumentKind), static key => Resolve(key.Item1, key.Item2, key.Item3));
        if (method is null)
        {
            Log.Warn($"scene action: {Target.GetType().Name} has no operation '{Operation}' taking {ArgumentKind}");
            return;
        }
        try
        {
            // Reflection wraps whatever the operation throws in a TargetInvocationException; the
            // catch unwraps it so that the log shows the real fault. A return value is dropped.
            method.Invoke(Target, ArgumentKind == SceneActionArgument.None ? null : new[] { Argument });
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Fault($"scene action {Target.GetType().Name}.{Operation}", e.InnerException);
        }
    }

    private static MethodInfo? Resolve(Type type, string operation, SceneActionArgument kind)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        // Only a method without parameters can match here, because Setter returns null when given
        // no argument type.
        if (kind == SceneActionArgument.None) return type.GetMethod(operation, flags, Type.EmptyTypes) ?? Setter(type, operation, null);
        Type? argType = kind switch
        {
            SceneActionArgument.Bool => typeof(bool),
            SceneActionArgument.Int => typeof(int),
            SceneActionArgument.Float => typeof(float),
            SceneActionArgument.String => typeof(string),
            _ => null,
        };
        // A method wins over a property of the same name: "enabled" with a bool reaches the
        // property's setter only if no method enabled(bool) exists. The method lookup also accepts
        // widening, such as an int for a float parameter, while the setter's type must match
        // exactly.
        if (argType is not null)
            return type.GetMethod(operation, flags, new[] { argType }) ?? Setter(type, operation, argType);
        // Takes the first match in reflection's order, so overloads that each take one reference
        // type are not told apart.
        foreach (var m in type.GetMethods(flags))
            if (m.Name == operation && m.GetParameters().Length == 1 && !m.GetParameters()[0].ParameterType.IsValueType) return m;
        return null;
    }

    // "enabled" and similar properties can be set from a list too, as their setter.
    private static MethodInfo? Setter(Type type, string operation, Type? argType) =>
        argType is null ? null : type.GetProperty(operation, BindingFlags.Instance | BindingFlags.Public)?.SetMethod is { } s
            && s.GetParameters()[0].ParameterType == argType ? s : null;
}

/// <summary>An ordered list of scene actions, run one after another.</summary>
public sealed class SceneActionList
{
    private readonly List<SceneAction> actions = new();

    public int Count => actions.Count;
    public IReadOnlyList<SceneAction> Actions => actions;

    /// <summary>
    /// Returns the list itself so that calls can be chained.
    /// </summary>
    public SceneActionList Add(SceneAction action)
    {
        actions.Add(action);
        return this;
    }

    public void Invoke()
    {
        // Count is read again on each pass, so an action added by a running action also runs,
        // where a foreach would throw.
        for (int i = 0; i < actions.Count; i++) actions[i].Invoke();
    }
}
