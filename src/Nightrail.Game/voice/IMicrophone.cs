namespace Nightrail.Game;

/// <summary>
/// A capture device, or what stands in for one: 16 kHz mono samples, read without blocking from the frame. Opened
/// through the platform's permission (<see cref="IMicrophonePermission"/>) and closed by disposing it.
/// </summary>
public interface IMicrophone : IDisposable
{
    /// <summary>For the log: which device (or file) this is.</summary>
    string Name { get; }

    /// <summary>Copies up to <paramref name="into"/>'s length of the samples captured since the last read; returns how many.</summary>
    int Read(Span<short> into);
}
