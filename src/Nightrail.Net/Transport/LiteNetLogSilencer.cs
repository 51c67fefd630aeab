using LiteNetLib;

namespace Nightrail.Net.Transport;

/// <summary>
/// LiteNetLib prints its own errors (a taken port, with a stack trace) to the console. Our transports
/// report failures through their own results, so its chatter is dropped.
/// </summary>
internal sealed class LiteNetLogSilencer : INetLogger
{
    private static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0) NetDebug.Logger = new LiteNetLogSilencer();
    }

    public void WriteNet(LiteNetLib.NetLogLevel level, string str, params object[] args) { }
}
