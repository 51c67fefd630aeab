using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Desktop.Audio;

/// <summary>
/// Which microphone the voice chat gets: the system's default capture device once the player allows it in the
/// game's dialog, or the test source the command line names, which counts as allowed (the tester chose it).
/// </summary>
public static class MicrophoneChoice
{
    public static void Install(World world, LaunchOptions options)
    {
        NativeOpus.TryInstall(world.Log);
        Func<double> clock = () => world.Clock.RealtimeSinceStartup;
        IMicrophonePermission permission;
        if (options.MicFile is { } file)
        {
            try
            {
                permission = ConsentMicrophonePermission.GrantedWith(SyntheticMicrophone.FromWav(file, clock));
                world.Log.Write(LogLevel.Info, $"microphone: {file} stands in for the microphone");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                world.Log.Write(LogLevel.Error, $"microphone: {e.Message}; voice chat can only listen");
                permission = new ConsentMicrophonePermission(() => null);
            }
        }
        else if (options.MicTone > 0)
        {
            permission = ConsentMicrophonePermission.GrantedWith(SyntheticMicrophone.Tone(options.MicTone, 0.3, clock));
            world.Log.Write(LogLevel.Info, $"microphone: a {options.MicTone} Hz tone stands in for the microphone");
        }
        else permission = new ConsentMicrophonePermission(() => OpenAlCapture.Open(world.Log));
        using (world.Enter()) VoicePlatform.Permission = permission;
    }
}
