using System.Runtime.InteropServices;
using Nightrail.Engine;
using Nightrail.Game;

namespace Nightrail.Desktop.Audio;

/// <summary>
/// The system's default microphone through OpenAL Soft's capture API: 16 kHz mono 16-bit, read without blocking
/// each frame (the library buffers what the device captures between reads, so there is no thread of ours).
/// OpenAL Soft talks to whatever the system runs (PipeWire, PulseAudio, ALSA; the same library on Windows and
/// macOS) and is one small package (libopenal1). Without the library or a capture device, <see cref="Open"/> says
/// why and gives none.
/// </summary>
public sealed partial class OpenAlCapture : IMicrophone
{
    private const string Library = "libopenal.so.1";
    private const int AL_FORMAT_MONO16 = 0x1101;
    private const int ALC_CAPTURE_SAMPLES = 0x312;
    private const int ALC_CAPTURE_DEFAULT_DEVICE_SPECIFIER = 0x311;

    /// <summary>Half a second of capture is kept by the library between reads; a long frame loses no speech.</summary>
    private const int BufferSamples = VoiceFormat.SampleRate / 2;

    private nint device;

    private OpenAlCapture(nint device, string name)
    {
        this.device = device;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Opens and starts the default capture device; none (with the reason in the log) when there is no library or device.</summary>
    public static OpenAlCapture? Open(ILogSink log)
    {
        // A machine without a capture device gets lines of the libraries' own (OpenAL Soft's, and ALSA's where it
        // falls back to it); the game says it in one line below. ALSOFT_LOGLEVEL set by hand still wins.
        AlsaErrors.Silence();
        if (Environment.GetEnvironmentVariable("ALSOFT_LOGLEVEL") is null) _ = setenv("ALSOFT_LOGLEVEL", "0", 0);
        try
        {
            var name = Marshal.PtrToStringUTF8(alcGetString(0, ALC_CAPTURE_DEFAULT_DEVICE_SPECIFIER)) ?? "";
            var device = alcCaptureOpenDevice(null, VoiceFormat.SampleRate, AL_FORMAT_MONO16, BufferSamples);
            if (device == 0)
            {
                log.Write(LogLevel.Warn, "microphone: no capture device could be opened");
                return null;
            }
            alcCaptureStart(device);
            log.Write(LogLevel.Info, $"microphone: capturing from \"{(name.Length > 0 ? name : "the default device")}\"");
            return new OpenAlCapture(device, name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write(LogLevel.Warn, $"microphone: the sound library {Library} is missing (install libopenal1); voice chat can only listen");
            return null;
        }
    }

    public unsafe int Read(Span<short> into)
    {
        if (device == 0) return 0;
        int available = 0;
        alcGetIntegerv(device, ALC_CAPTURE_SAMPLES, 1, &available);
        int n = Math.Min(available, into.Length);
        if (n <= 0) return 0;
        fixed (short* buffer = into) alcCaptureSamples(device, buffer, n);
        return n;
    }

    public void Dispose()
    {
        if (device == 0) return;
        alcCaptureStop(device);
        alcCaptureCloseDevice(device);
        device = 0;
    }

    // The library reads its settings from the process's C environment, which .NET's own does not reach.
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint alcCaptureOpenDevice(string? deviceName, uint frequency, int format, int bufferSize);

    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.I1)]
    private static partial bool alcCaptureCloseDevice(nint device);

    [LibraryImport(Library)]
    private static partial void alcCaptureStart(nint device);

    [LibraryImport(Library)]
    private static partial void alcCaptureStop(nint device);

    [LibraryImport(Library)]
    private static unsafe partial void alcCaptureSamples(nint device, void* buffer, int samples);

    [LibraryImport(Library)]
    private static unsafe partial void alcGetIntegerv(nint device, int param, int size, int* values);

    [LibraryImport(Library)]
    private static partial nint alcGetString(nint device, int param);
}
