/*
 * Finds by reflection which phase methods a component class overrides, and caches the answer for
 * all worlds in the process. Lifecycle reads it to enrol a started component only in the phases it
 * needs, to choose its late list and to decide on visibility tracking.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Nightrail.Engine;

/// <summary>Which per-frame methods a component class overrides, found once per class.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public int LateOrder { get; private init; }
    public bool HasVisibility { get; private init; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, Build);

    private static ComponentTypeInfo Build(Type type) => new()
    {
        HasUpdate = Overrides(type, "Update"),
        HasFixedUpdate = Overrides(type, "FixedUpdate"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
        HasVisibility = Overrides(type, "OnBecameVisible") || Overrides(type, "OnBecameInvisible"),
        LateOrder = type.GetCustomAttribute<LateUpdateOrderAttribute>(inherit: true)?.Order ?? LateUpdateOrder.Default,
    };

    private static bool Overrides(Type type, string method)
    {
        // Only the parameterless overload is matched, so an Update that takes an argument does not
        // count.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's own, which rules out methods hidden with "new".
        // An override inherited from an intermediate class still counts.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// Places a component's <c>LateUpdate</c> among the other kinds: lower runs first. Cameras run before
/// whatever follows the camera, and the screen pointers last.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class LateUpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Lifecycle keeps one late list per distinct number in ascending order, so a value such as -150
/// runs between Camera and FollowsCamera.
/// </summary>
public static class LateUpdateOrder
{
    public const int Camera = -200;
    public const int FollowsCamera = -100;
    public const int Default = 0;
    public const int ScreenPointers = 200;
}
