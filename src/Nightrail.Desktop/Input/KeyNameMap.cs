using System.Text;

namespace Nightrail.Desktop.Input;

/// <summary>Script key names to the game's: the window library's C names (LEFT_SHIFT, KP_0) and ours (LeftShift), any case.</summary>
public static class KeyNameMap
{
    private static readonly Dictionary<string, string> Names = Build();

    public static string? Find(string name) => Names.GetValueOrDefault(name);

    private static Dictionary<string, string> Build()
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (_, name) in KeyTable.Keys)
        {
            map.TryAdd(name, name);
            map.TryAdd(Snake(name, digits: false), name);
            map.TryAdd(Snake(name, digits: true), name);
        }
        return map;
    }

    // LeftShift -> LEFT_SHIFT; with digits, Kp0 -> KP_0 (but F12 stays F12).
    private static string Snake(string name, bool digits)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            bool boundary = i > 0 && (char.IsUpper(c) && char.IsLower(name[i - 1]) || digits && char.IsDigit(c) && char.IsLetter(name[i - 1]) && i > 1);
            if (boundary) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }
}
