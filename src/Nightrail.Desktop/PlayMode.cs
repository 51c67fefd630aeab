namespace Nightrail.Desktop;

/// <summary>How a run plays when it skips the main menu.</summary>
public enum PlayMode { Offline, Online }
