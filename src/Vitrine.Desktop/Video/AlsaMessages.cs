using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vitrine.Platform.Diagnostics;

namespace Vitrine.Desktop.Video;

/// <summary>
/// The sound library's complaints (« ALSA lib confmisc.c:855:(parse_card) cannot find card '0' » on a
/// machine without sound, one line per try of each device libVLC probes) go to the debug log instead of
/// the terminal: its error handler is set to ours before libVLC opens it. Without the library, nothing to do.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static DebugLog? log;

    public static void SendTo(DebugLog target)
    {
        if (log is not null || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        log = target;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Write);
    }

    /// <summary>The handler is variadic in C; the fixed arguments come first, so the format is logged as it is, unfilled.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(byte* file, int line, byte* function, int error, byte* format) =>
        log?.Write($"ALSA : {Marshal.PtrToStringUTF8((IntPtr)file)}:{line} ({Marshal.PtrToStringUTF8((IntPtr)function)}) {Marshal.PtrToStringUTF8((IntPtr)format)}");
}
