using System.Collections.Concurrent;
using System.Reflection;

namespace Nightrail.Game;

/// <summary>
/// Runs a remote call on an object: the handler is the method of that name on one of the object's
/// components. Arguments keep their shape; a handler that takes a single object[] receives all the
/// call's arguments as that one array. A handler may take an <see cref="RpcInfo"/> as its last
/// parameter to learn who sent the call (the server stamps the sender; nobody can send as another).
/// </summary>
public static class RpcDispatcher
{
    private const BindingFlags HandlerFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Handler[]> Handlers = new();

    /// <summary>Component lists for calls in progress; a handler may send a call that runs here at once.</summary>
    [ThreadStatic] private static Stack<List<Component>>? spareLists;

    /// <summary>A handler and the parameters the call's arguments bind to (without a trailing <see cref="RpcInfo"/>, which it then takes).</summary>
    private sealed record Handler(MethodInfo Method, ParameterInfo[] Parameters, bool TakesInfo)
    {
        public static Handler Of(MethodInfo m)
        {
            var all = m.GetParameters();
            bool info = all.Length > 0 && all[^1].ParameterType == typeof(RpcInfo);
            return new Handler(m, info ? all[..^1] : all, info);
        }
    }

    /// <summary>Invokes the handler on the first component that has one that fits; false (and a log line) when none does.</summary>
    public static bool Invoke(GameObject target, string methodName, object?[] args) => Invoke(target, methodName, args, RpcInfo.Local);

    /// <inheritdoc cref="Invoke(GameObject, string, object?[])"/>
    public static bool Invoke(GameObject target, string methodName, object?[] args, RpcInfo info)
    {
        if (!target.Exists()) return false;
        bool named = false;
        var spare = spareLists ??= new Stack<List<Component>>();
        var components = spare.Count > 0 ? spare.Pop() : new List<Component>();
        try
        {
            target.GetComponents(components);
            foreach (var component in components)
            {
                var candidates = Handlers.GetOrAdd((component.GetType(), methodName), static key => Find(key.Item1, key.Item2));
                if (candidates.Length == 0) continue;
                named = true;
                foreach (var handler in candidates)
                {
                    if (!TryBind(handler, args, info, out var bound)) continue;
                    try
                    {
                        handler.Method.Invoke(component, bound);
                    }
                    catch (TargetInvocationException e) when (e.InnerException is not null)
                    {
                        Log.Fault($"remote call {methodName} on '{target.name}'", e.InnerException);
                    }
                    return true;
                }
            }
        }
        finally
        {
            components.Clear();
            spare.Push(components);
        }
        Log.Warn(named
            ? $"remote call {methodName} on '{target.name}': no handler takes ({Describe(args)})"
            : $"remote call {methodName}: '{target.name}' has no handler of that name");
        return false;
    }

    private static Handler[] Find(Type type, string name)
    {
        var list = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(HandlerFlags | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition && !list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    list.Add(m);
        return list.Select(Handler.Of).ToArray();
    }

    private static bool TryBind(Handler handler, object?[] args, RpcInfo info, out object?[] bound)
    {
        if (!TryBind(handler.Parameters, args, out bound)) return false;
        if (handler.TakesInfo) bound = [.. bound, info];
        return true;
    }

    private static bool TryBind(ParameterInfo[] parameters, object?[] args, out object?[] bound)
    {
        bound = args;
        if (parameters.Length == 1 && parameters[0].ParameterType == typeof(object[])
            && !(args.Length == 1 && args[0] is object[]))
        {
            // Several values sent, one array received.
            bound = [args];
            return true;
        }
        if (parameters.Length != args.Length) return false;
        // Arguments that fit as they are go as they came: most calls, and no copy.
        var fits = true;
        for (int i = 0; i < args.Length && fits; i++)
            fits = args[i] is null ? !parameters[i].ParameterType.IsValueType : parameters[i].ParameterType.IsInstanceOfType(args[i]);
        if (fits) return true;
        bound = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            if (!TryConvert(args[i], parameters[i].ParameterType, out bound[i])) return false;
        }
        return true;
    }

    private static bool TryConvert(object? value, Type type, out object? converted)
    {
        converted = value;
        if (value is null) return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        if (type.IsInstanceOfType(value)) return true;
        // Numbers may widen on the way (an int sent where a float is taken).
        switch (value)
        {
            case int i when type == typeof(float): converted = (float)i; return true;
            case int i when type == typeof(double): converted = (double)i; return true;
            case int i when type == typeof(long): converted = (long)i; return true;
            case byte b when type == typeof(int): converted = (int)b; return true;
            case float f when type == typeof(double): converted = (double)f; return true;
            default: return false;
        }
    }

    private static string Describe(object?[] args) => string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
}

/// <summary>
/// Who sent a remote call: the room member the server stamped, or this client offline. <see cref="FromNetwork"/>
/// tells a call that came through the room (whose sender may have left by the time it arrives, leaving
/// <see cref="Sender"/> empty) from one this client made to a handler directly.
/// </summary>
public readonly record struct RpcInfo(NetPlayer? Sender, bool SentByMe, bool FromNetwork = false)
{
    /// <summary>A call this client made to itself (offline, or run inside its own send).</summary>
    public static RpcInfo Local => new(null, true);
}
