using System.Runtime.InteropServices;

namespace Nightrail.Net.Hosting;

/// <summary>
/// Sleeps for a service tick. Thread.Sleep counts whole milliseconds (and rounds a shorter wait down to none);
/// on Linux the C library's usleep keeps a sub-millisecond tick, elsewhere it is rounded up to a millisecond.
/// </summary>
internal static class TickSleep
{
    public static void For(TimeSpan tick)
    {
        if (tick <= TimeSpan.Zero) return;
        if (OperatingSystem.IsLinux() && tick < TimeSpan.FromMilliseconds(1))
        {
            usleep((uint)Math.Max(1, tick.Ticks / TimeSpan.TicksPerMicrosecond));
            return;
        }
        Thread.Sleep(TimeSpan.FromMilliseconds(Math.Ceiling(tick.TotalMilliseconds)));
    }

    // A plain import of a blittable call needs no generated marshalling (and no unsafe code in this project).
#pragma warning disable SYSLIB1054
    [DllImport("libc", SetLastError = false)]
    private static extern int usleep(uint microseconds);
#pragma warning restore SYSLIB1054
}
