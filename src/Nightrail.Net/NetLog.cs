namespace Nightrail.Net;

public enum NetLogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>Where the service writes its short diagnostic lines; the host decides what to keep.</summary>
public delegate void NetLogger(NetLogLevel level, string message);
