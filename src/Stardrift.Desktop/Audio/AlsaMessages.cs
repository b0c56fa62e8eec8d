using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Stardrift.Desktop.Audio;

/// <summary>
/// On Linux without a sound card, ALSA prints a screenful of configuration errors to stderr while the audio device is
/// looked for. The game already says "runs silently" in one log line, so those messages are swallowed unless the
/// player asked for verbose output.
/// </summary>
internal static unsafe class AlsaMessages
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA declares the handler with a trailing "..."; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    /// <summary>Stops ALSA writing its errors to stderr. Does nothing where there is no ALSA.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: nothing to quieten.
        }
    }
}
