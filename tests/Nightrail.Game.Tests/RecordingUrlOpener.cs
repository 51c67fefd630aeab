namespace Nightrail.Game.Tests;

/// <summary>A browser stand-in: notes every address it is asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = [];
    public bool Open(Uri url) { Opened.Add(url.AbsoluteUri); return true; }
}
