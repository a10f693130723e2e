using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zembo.Desktop.Platform;

/// <summary>
/// The ALSA sound library prints every failed probe to the error stream (some thirty lines on a
/// machine without sound). While the audio device is probed its messages are dropped; the game
/// writes one line of its own instead.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private const string Library = "libasound.so.2";

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(nint handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Drops ALSA's messages until <see cref="Restore"/>; false where there is no ALSA.</summary>
    public static bool Silence() =>
        Set((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Drop);

    /// <summary>ALSA's own printing again, for problems after the probe.</summary>
    public static void Restore() => Set(0);

    private static bool Set(nint handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            SetErrorHandler(handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
