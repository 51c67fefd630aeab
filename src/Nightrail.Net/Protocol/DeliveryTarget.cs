namespace Nightrail.Net.Protocol;

/// <summary>Who runs a remote call. The numbers are stored in scene data, so they never change.</summary>
public enum DeliveryTarget : byte
{
    /// <summary>Every client; the sender runs it at once, inside the send.</summary>
    ToAll = 0,
    /// <summary>Every client but the sender.</summary>
    ToOthers = 1,
    /// <summary>Whoever the server holds as master client when the call arrives.</summary>
    ToMaster = 2,
    ToAllBuffered = 3,
    ToOthersBuffered = 4,
    /// <summary>Every client including the sender, all in the order the server relays them.</summary>
    ToAllViaServer = 5,
    ToAllBufferedViaServer = 6,
}

public static class DeliveryTargets
{
    public static bool IsDefined(DeliveryTarget target) => (byte)target <= 6;

    public static bool IsBuffered(DeliveryTarget target) =>
        target is DeliveryTarget.ToAllBuffered or DeliveryTarget.ToOthersBuffered or DeliveryTarget.ToAllBufferedViaServer;

    /// <summary>The sender already ran these itself, so the server must not send them back.</summary>
    public static bool RunsLocallyOnSend(DeliveryTarget target) =>
        target is DeliveryTarget.ToAll or DeliveryTarget.ToAllBuffered;

    public static bool LoopsBack(DeliveryTarget target) =>
        target is DeliveryTarget.ToAllViaServer or DeliveryTarget.ToAllBufferedViaServer;
}
