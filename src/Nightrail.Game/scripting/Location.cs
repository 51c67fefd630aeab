namespace Nightrail.Game;

/// <summary>Names an objective's place, so that pointers can tell which place a notice is about.</summary>
public sealed class Location : Behaviour
{
    public string idLocation = "";
}
