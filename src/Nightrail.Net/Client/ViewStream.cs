using Nightrail.Net.Codec;

namespace Nightrail.Net.Client;

/// <summary>
/// The values of one view for one send: written on the owner (<see cref="IsWriting"/>), read in the same order
/// elsewhere.
/// </summary>
public sealed class ViewStream
{
    private readonly List<object?> _values = [];
    private int _readIndex;

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    public int Count => _values.Count;

    public IReadOnlyList<object?> Values => _values;

    public void SendNext(object? value)
    {
        if (!IsWriting) throw new InvalidOperationException("this stream is being read");
        if (!WireWriter.IsSupported(value)) throw new ArgumentException($"a {value!.GetType().Name} cannot be serialised", nameof(value));
        _values.Add(value);
    }

    /// <summary>The next value, or null when the sender wrote fewer values than are read.</summary>
    public object? ReceiveNext() => _readIndex < _values.Count ? _values[_readIndex++] : null;

    internal void StartWriting()
    {
        IsWriting = true;
        _values.Clear();
        _readIndex = 0;
    }

    internal void StartReading(IReadOnlyList<object?> values)
    {
        IsWriting = false;
        _values.Clear();
        _values.AddRange(values);
        _readIndex = 0;
    }
}
