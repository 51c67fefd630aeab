using System.Numerics;

namespace Nightrail.Engine;

public enum NavPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is not on the grid.</summary>
    Invalid,
}

/// <summary>A computed path: its status and its corners, from the start to the end point.</summary>
public sealed class NavPath
{
    internal readonly List<Vector3> corners = new(32);

    public NavPathStatus status { get; internal set; } = NavPathStatus.Invalid;
    public IReadOnlyList<Vector3> Corners => corners;
    public int cornerCount => corners.Count;

    /// <summary>Copies the corners into <paramref name="results"/>; returns how many there are (it may exceed the copied count).</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, corners.Count);
        for (int i = 0; i < n; i++) results[i] = corners[i];
        return corners.Count;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        corners.Clear();
        status = NavPathStatus.Invalid;
    }
}
