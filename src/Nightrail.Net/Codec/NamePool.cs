namespace Nightrail.Net.Codec;

/// <summary>
/// One string per distinct short ASCII name read from the wire (remote call names), so that the same names
/// arriving again and again are not allocated each time. Bounded: past <see cref="Capacity"/> names, or for
/// long or non-ASCII text, reads fall back to a new string. One reader thread at a time.
/// </summary>
public sealed class NamePool(int capacity = 512)
{
    public const int MaxNameBytes = 64;

    private readonly Dictionary<int, string> _names = new(capacity);

    public int Capacity { get; } = capacity;

    /// <summary>The pooled string equal to the UTF-8 <paramref name="bytes"/>, or null when they are not a short ASCII name.</summary>
    public string? Get(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxNameBytes) return null;
        var hash = new HashCode();
        foreach (var b in bytes)
        {
            if (b >= 0x80) return null;
            hash.Add(b);
        }
        var key = hash.ToHashCode();
        if (_names.TryGetValue(key, out var known)) return Matches(known, bytes) ? known : null;
        if (_names.Count >= Capacity) return null;
        var name = System.Text.Encoding.ASCII.GetString(bytes);
        _names[key] = name;
        return name;
    }

    private static bool Matches(string name, ReadOnlySpan<byte> bytes)
    {
        if (name.Length != bytes.Length) return false;
        for (var i = 0; i < bytes.Length; i++)
            if (name[i] != bytes[i]) return false;
        return true;
    }
}
