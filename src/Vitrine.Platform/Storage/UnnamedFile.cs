using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vitrine.Platform.Storage;

/// <summary>
/// A new file written whole while it has no name in its folder (Linux's O_TMPFILE), then given its
/// name in one step: nothing can read it half-written, a kill leaves nothing behind, and the folder
/// changes once, where a temporary file renamed into place changes it twice (for thousands of small
/// files, the rename was a third of what the kernel spent putting them in place).
/// </summary>
internal static class UnnamedFile
{
    // x86-64's values (O_TMPFILE includes O_DIRECTORY, whose value differs elsewhere).
    private const int WriteOnly = 0x1, CloseOnExec = 0x80000, Unnamed = 0x410000;
    private const int CurrentDirectory = -100, FollowLink = 0x400; // AT_FDCWD, AT_SYMLINK_FOLLOW
    private const int NewFileMode = 0b110_110_110; // 0666, less the process's umask, as File.Create

    /// <summary>
    /// Writes <paramref name="bytes"/> as the new file <paramref name="target"/>. False, with nothing left
    /// behind, when the target already exists or the system or the folder's file system has no unnamed
    /// files (the caller then takes another way, which reports the folder's own errors); a failed write
    /// throws.
    /// </summary>
    public static bool TryCreate(string target, ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return false;
        int descriptor = Open(Path.GetDirectoryName(target)!, Unnamed | WriteOnly | CloseOnExec, NewFileMode);
        if (descriptor < 0) return false;
        using var file = new SafeFileHandle(descriptor, ownsHandle: true);
        RandomAccess.Write(file, bytes, fileOffset: 0);
        return Link(CurrentDirectory, $"/proc/self/fd/{descriptor}", CurrentDirectory, target, FollowLink) == 0;
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "linkat")]
    private static extern int Link(int fromFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string from, int toFolder,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string to, int flags);
}
