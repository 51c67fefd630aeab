namespace Nightrail.Game;

/// <summary>Asks for the microphone permission as its scene starts, leaving the answer to whoever asks again.</summary>
public sealed class Permiso : Behaviour
{
    protected override void Start()
    {
        var permission = VoicePlatform.Permission;
        if (!permission.Granted) permission.Request(null);
    }
}
