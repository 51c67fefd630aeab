using Nightrail.Net.Protocol;

namespace Nightrail.Game;

/// <summary>The region list of the lobby: index 0 lets the service pick, then the fixed regions in the service's order.</summary>
public static class RegionTable
{
    /// <summary>What the list shows, index for index with <see cref="Code"/>.</summary>
    public static IReadOnlyList<string> Labels { get; } =
        ["Best region", "USA", "South America", "Europe", "Asia", "Turkey", "India", "Japan"];

    public static int Count => Regions.All.Count + 1;

    /// <summary>The region code of the list's index; any index out of the list gives the empty code.</summary>
    public static string Code(int index) => index >= 1 && index <= Regions.All.Count ? Regions.All[index - 1] : Regions.Best;

    /// <summary>The list's index of a region code; an unknown code is the first entry.</summary>
    public static int IndexOf(string? code)
    {
        for (int i = 0; i < Regions.All.Count; i++) if (Regions.All[i] == code) return i + 1;
        return 0;
    }
}
