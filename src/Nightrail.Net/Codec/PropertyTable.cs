namespace Nightrail.Net.Codec;

/// <summary>
/// String-keyed table of codec values, used for room and player properties and as a value inside arrays.
/// A null value in a change set means "remove this key".
/// </summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> entries) : base(StringComparer.Ordinal)
    {
        foreach (var (key, value) in entries) this[key] = value;
    }

    /// <summary>Applies a change set: null values remove their key, others overwrite.</summary>
    public void Merge(IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null) Remove(key);
            else this[key] = value;
        }
    }

    public PropertyTable Copy() => new(this);
}
