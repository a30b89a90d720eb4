using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Busline.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error messages off the terminal. When the audio library probes a machine without a sound
/// card, ALSA prints dozens of lines to stderr while it searches its configuration; the game says once in its
/// own log that it runs without sound instead. The library is the one the audio device opens later (the
/// system loads it once per process), so a handler set here holds for it.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool installed;

    /// <summary>Installs a handler that drops ALSA's messages (Linux only; nothing happens elsewhere or when
    /// ALSA is not installed).</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // The handler stays loaded for the process's life, like the library itself.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&Ignore);
    }

    // ALSA's handler takes the format's arguments after these; a handler that reads none of them is safe to call.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }
}
