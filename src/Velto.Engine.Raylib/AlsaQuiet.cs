using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velto.Engine.Raylib;

/// <summary>
/// ALSA prints a screenful of configuration errors on a machine without a sound card while the
/// sound device is probed. The app already reports "no sound device" in one line, so ALSA's own
/// messages are silenced (its error handler is process-wide, shared with raylib's loader).
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(nint handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }

    public static void Apply()
    {
        try { snd_lib_error_set_handler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore); }
        catch (DllNotFoundException) { /* no ALSA: nothing to silence */ }
        catch (EntryPointNotFoundException) { }
    }
}
