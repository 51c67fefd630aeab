using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Nightrail.Desktop.Audio;

/// <summary>
/// Quiets the Linux sound library (ALSA): on a machine without a sound card it prints some thirty lines of
/// its own to the error stream while the sound device is looked for. The game says in one line of its own
/// that it runs silent, so the library's lines are dropped.
/// </summary>
public static unsafe partial class AlsaErrors
{
    private static bool installed;

    public static void Silence()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&Ignore);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the library there is nothing to quiet.
        }
    }

    // The handler is variadic in C; the arguments after the format are never read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
