/*
 * Maps layer indices to names and back, and combines names into bit masks. Each world owns one
 * table, and LayerMask forwards to the table of the world current on the thread, so its calls
 * throw when none is entered.
 */
namespace Nightrail.Engine;

/// <summary>Names of the 32 object layers; masks are bit sets of layer indices.</summary>
public sealed class LayerTable
{
    private readonly string[] names = new string[32];

    public LayerTable()
    {
        for (int i = 0; i < names.Length; i++) names[i] = "";
        names[Default] = "Default";
        names[UI] = "UI";
        names[8] = "Ground";
        names[9] = "Interactable";
        names[10] = "Obstacle";
        names[11] = "Player";
        names[12] = "Monster";
        names[13] = "Train";
    }

    public const int Default = 0;
    public const int UI = 5;

    public void SetName(int layer, string name) => names[CheckLayer(layer)] = name;

    /// <summary>
    /// Unlike SetName, an index outside 0-31 does not throw here.
    /// </summary>
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>The index of the named layer, or -1.</summary>
    public int NameToLayer(string name) => name.Length == 0 ? -1 : Array.IndexOf(names, name);

    /// <summary>
    /// With the names set in the constructor, "Ground" and "Player" give 1 &lt;&lt; 8 | 1 &lt;&lt;
    /// 11 = 256 + 2048 = 2304. Unknown names are skipped.
    /// </summary>
    public int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>
    /// Returns its argument so that setters can check and assign in one expression.
    /// </summary>
    internal static int CheckLayer(int layer) =>
        layer is >= 0 and < 32 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0-31");
}

/// <summary>Static access to the current world's layer names.</summary>
public static class LayerMask
{
    public static int NameToLayer(string name) => World.Current.Layers.NameToLayer(name);
    public static string LayerToName(int layer) => World.Current.Layers.LayerToName(layer);
    public static int GetMask(params string[] names) => World.Current.Layers.GetMask(names);
}
