using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// A named recipe for an object hierarchy. The name is what the network uses to create the same
/// object on every client.
/// </summary>
public sealed class Template
{
    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        Build = build;
    }

    public string name { get; }
    internal Func<GameObject> Build { get; }

    public override string ToString() => name;
}

/// <summary>The templates a world knows by name, and the creation of objects from them.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);

    public Template Register(string name, Func<GameObject> build)
    {
        var t = new Template(name, build);
        byName[name] = t;
        return t;
    }

    public Template Register(Template template)
    {
        byName[template.name] = template;
        return template;
    }

    public Template? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>
    /// Builds the template's hierarchy, places it, lets <paramref name="beforeWake"/> set it up
    /// (a network copy learns its owner there), and then runs its creation calls.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent, Action<GameObject>? beforeWake)
    {
        var lifecycle = World.Current.Lifecycle;
        lifecycle.BeginDeferral();
        GameObject root;
        try
        {
            root = template.Build();
            root.name = template.name;
            if (parent is not null) root.transform.SetParent(parent, false);
            if (position is { } p) root.transform.position = p;
            if (rotation is { } r) root.transform.rotation = r;
            beforeWake?.Invoke(root);
        }
        finally
        {
            lifecycle.EndDeferral();
        }
        return root;
    }
}
