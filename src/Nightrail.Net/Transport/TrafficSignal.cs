namespace Nightrail.Net.Transport;

/// <summary>
/// Wakes a waiting service loop when any of the transports sharing this signal has something to deliver. Only the
/// first arrival after a wait pays for the wake-up; the rest of a burst just queues, so a busy receive thread does
/// not make one system call per packet.
/// </summary>
public sealed class TrafficSignal : IDisposable
{
    private readonly ManualResetEventSlim _event = new(false, spinCount: 1);
    private int _pending;

    /// <summary>Called by a transport's receiving thread after it has queued an event.</summary>
    public void Notify()
    {
        if (Interlocked.Exchange(ref _pending, 1) == 0) _event.Set();
    }

    /// <summary>
    /// Returns at once when something arrived since the last wait, else blocks up to <paramref name="timeout"/>.
    /// True when traffic ended the wait.
    /// </summary>
    public bool Wait(TimeSpan timeout)
    {
        if (!_event.Wait(timeout)) return false;
        // Reset before clearing the flag: an arrival in between sees the flag still set and skips its Set, which is
        // fine because the Poll that follows this wait drains what it queued.
        _event.Reset();
        Interlocked.Exchange(ref _pending, 0);
        return true;
    }

    public void Dispose() => _event.Dispose();
}
