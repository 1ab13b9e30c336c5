using System;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Keeps the sound library's own error lines off standard error: without a sound card it writes some thirty of
/// them while the device is looked for, and the game's one "runs silent" warning says all a player needs.
/// </summary>
internal static unsafe class AlsaMessages
{
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        // Loaded for good: the handler stays installed for as long as the library may call it.
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)set)(&Ignore);
    }
}
