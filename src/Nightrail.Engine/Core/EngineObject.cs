using System.Diagnostics.CodeAnalysis;

namespace Nightrail.Engine;

/// <summary>Base of objects and components: a name and a liveness flag that destruction clears.</summary>
public abstract class EngineObject
{
    private static int nextId;

    public string name { get; set; } = "";
    public int InstanceId { get; } = Interlocked.Increment(ref nextId);

    /// <summary>False once the object has been destroyed; references to it are then stale.</summary>
    public bool IsAlive { get; internal set; } = true;

    public override string ToString() => name;
}

public static class EngineObjectExtensions
{
    /// <summary>The one liveness test the game uses: not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && obj.IsAlive;
}
