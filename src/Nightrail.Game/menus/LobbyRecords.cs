namespace Nightrail.Game;

/// <summary>A room service application the lobby can connect to.</summary>
public sealed class Servidores
{
    public string serverName = "";
    public string appID = "";
    public string appVersion = "";
}

/// <summary>One of the lobby's panels and the id it is switched by.</summary>
public sealed class Panel
{
    public string id = "";
    public GameObject? panel;
}
