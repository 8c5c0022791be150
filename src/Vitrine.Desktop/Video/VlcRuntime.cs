using System.Reflection;
using System.Runtime.InteropServices;
using LibVLCSharp.Shared;
using Vitrine.Platform.Diagnostics;

namespace Vitrine.Desktop.Video;

/// <summary>
/// The system's libVLC. The bindings import "libvlc", which Debian ships only as <c>libvlc.so.5</c> (the
/// bare name comes with the -dev package): a resolver maps it, or to the file the setting
/// <c>Video:Library</c> names. Whether the library loads is asked once; without it the video viewer says
/// what to install and nothing else changes. One instance (its plugin bank) serves every playback of the
/// process, made at the first playback rather than when the window opens: a run that shows no video does
/// not hold it. With Debian's plugin cache (libvlc-bin) that costs a few milliseconds and about 2.5 MiB
/// resident; without the cache libVLC opens every plugin (60 to 200 ms, about 50 MB).
/// </summary>
public static class VlcRuntime
{
    public const string MissingMessage =
        "La lecture vidéo a besoin de libVLC : installez les paquets libvlc5, libvlc-bin et vlc-plugin-base (sudo apt install libvlc5 libvlc-bin vlc-plugin-base).";

    public const string DefaultLibrary = "libvlc.so.5";
    private static readonly string[] Options = ["--no-video-title-show", "--no-osd", "--no-snapshot-preview", "--quiet"];
    private static readonly Lazy<bool> available = new(Load);
    private static string library = DefaultLibrary;
    private static readonly Lazy<LibVLC?> instance = new(() => Available ? new LibVLC(Options) : null);

    public static bool Available => available.Value;

    /// <summary>The process's libVLC, or null without the library.</summary>
    public static LibVLC? Instance => instance.Value;

    /// <summary>Which file to load as libVLC, and the log that takes the sound library's messages; only before the first playback.</summary>
    public static void Configure(string? libraryFile, DebugLog log)
    {
        library = string.IsNullOrWhiteSpace(libraryFile) ? DefaultLibrary : libraryFile;
        AlsaMessages.SendTo(log);
    }

    private static bool Load()
    {
        if (OperatingSystem.IsLinux())
        {
            if (!TryLoad(out _)) return false;
            NativeLibrary.SetDllImportResolver(typeof(LibVLC).Assembly, Resolve);
        }
        try
        {
            Core.Initialize();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or VLCException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path) =>
        name == "libvlc" && TryLoad(out var handle) ? handle : IntPtr.Zero;

    private static bool TryLoad(out IntPtr handle) => NativeLibrary.TryLoad(library, out handle);
}
