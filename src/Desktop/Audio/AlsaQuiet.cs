using System.Runtime.InteropServices;

namespace ChainDerby.Desktop.Audio;

/// <summary>
/// ALSA writes a screenful of its own errors to stderr when it finds no device. Routing them to a
/// handler that drops them leaves the one warning line the game writes itself. Where there is no
/// libasound (not Linux, or not installed) there is nothing to quiet.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
        {
            var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)export;
            setHandler(&Drop);
        }
    }

    // The real handler is variadic; on the platforms ALSA runs on, a callee that ignores the extra
    // arguments is safe to call that way.
    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
