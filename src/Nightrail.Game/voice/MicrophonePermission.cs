namespace Nightrail.Game;

/// <summary>What the platform answered to a request for the microphone.</summary>
public enum MicrophoneAnswer { Granted, Denied, NoDevice }

/// <summary>
/// The platform's microphone permission and the device it opens. On a phone the system asks the player; on the
/// desktop there is no system question, so the game's own dialog is the asking.
/// </summary>
public interface IMicrophonePermission
{
    bool Granted { get; }

    /// <summary>The open device once granted; none before, or when no device could be opened.</summary>
    IMicrophone? Microphone { get; }

    /// <summary>Asks for the permission; <paramref name="answered"/> hears the answer, if anyone is to handle it.</summary>
    void Request(Action<MicrophoneAnswer>? answered);
}

/// <summary>
/// The desktop's permission: granted once the player allowed it in the game's own dialog and a capture device
/// opened. A request nobody answers (the one <see cref="Permiso"/> makes as its scene starts) opens nothing: the
/// player has not been asked. No device is no permission, and nothing is stored for it.
/// </summary>
public sealed class ConsentMicrophonePermission(Func<IMicrophone?> openDevice) : IMicrophonePermission
{
    public bool Granted => Microphone is not null;
    public IMicrophone? Microphone { get; private set; }

    /// <summary>Permission given up front, for a test source chosen on the command line.</summary>
    public static ConsentMicrophonePermission GrantedWith(IMicrophone source) => new(() => source) { Microphone = source };

    public void Request(Action<MicrophoneAnswer>? answered)
    {
        if (answered is null) return;
        if (Microphone is null)
        {
            try { Microphone = openDevice(); }
            catch (Exception e) { Log.Fault("microphone: opening the capture device", e); }
        }
        answered(Microphone is null ? MicrophoneAnswer.NoDevice : MicrophoneAnswer.Granted);
    }
}

/// <summary>Where the game finds the platform's microphone permission; without one there is no device to open.</summary>
public static class VoicePlatform
{
    private static readonly WorldStatic<IMicrophonePermission?> Installed = new(null);

    public static IMicrophonePermission Permission
    {
        get => Installed.Value ??= new ConsentMicrophonePermission(() => null);
        set => Installed.Value = value;
    }
}
