using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Busline.Engine.Audio;

/// <summary>
/// On a machine without a sound card the ALSA library prints a dozen lines of its own to stderr while the
/// device is probed. The engine already logs one clear warning, so ALSA's error printer is switched to a no-op.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Apply()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return;
            var setHandler = (delegate* unmanaged[Cdecl]<IntPtr, int>)fn;
            setHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        }
        catch (Exception)
        {
            // Without the library there is nothing to quieten.
        }
    }

    // ALSA's printer is variadic; this one takes the fixed arguments and ignores the rest.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt)
    {
    }
}
