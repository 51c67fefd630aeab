namespace Nightrail.Net.Protocol;

/// <summary>Region codes a client may ask for. The empty code means "the best region this server reaches".</summary>
public static class Regions
{
    public const string Best = "";

    public static IReadOnlyList<string> All { get; } = ["us", "sa", "eu", "asia", "tr", "in", "jp"];

    public static bool IsKnown(string code) => code == Best || All.Contains(code);
}
