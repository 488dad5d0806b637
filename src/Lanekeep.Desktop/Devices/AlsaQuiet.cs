using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanekeep.Desktop.Devices;

/// <summary>
/// On a machine without a sound card the ALSA library prints a screenful of errors straight to stderr
/// while the audio device is probed. The probe's outcome is reported in one line of ours instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint setHandler)) return;
        ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Ignore);
        // The library stays loaded: the handler must outlive every later ALSA call.
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
