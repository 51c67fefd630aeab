namespace Nightrail.Game;

/// <summary>How a gun fires: only <see cref="Automatic"/> fires at all.</summary>
public enum TypeShoot { Manual = 0, Automatic = 1 }
