using Raylib_cs;

namespace Nightrail.Desktop.Input;

/// <summary>The keyboard keys the window reports, with the names the engine knows them by.</summary>
public static class KeyTable
{
    public static readonly (KeyboardKey key, string name)[] Keys = Build();

    private static readonly Dictionary<KeyboardKey, string> ByKey = Keys.GroupBy(k => k.key).ToDictionary(g => g.Key, g => g.First().name);

    public static string? NameOf(KeyboardKey key) => ByKey.GetValueOrDefault(key);

    private static (KeyboardKey, string)[] Build()
    {
        var list = new List<(KeyboardKey, string)>();
        foreach (var k in Enum.GetValues<KeyboardKey>())
            if (k != KeyboardKey.Null) list.Add((k, k.ToString()));
        return list.ToArray();
    }
}
