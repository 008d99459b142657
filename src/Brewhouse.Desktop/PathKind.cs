using System.Runtime.InteropServices;

namespace Brewhouse.Desktop;

/// <summary>What a path names, as the game needs to know before it opens one.</summary>
internal enum PathKind { Missing, RegularFile, Folder, DanglingLink, Other }

/// <summary>
/// Looks at a path without opening it. Opening is what hangs on a FIFO (until someone writes to it)
/// and what reads forever from a device, so the type comes from statx: its record is laid out the same
/// on every Linux architecture. Elsewhere .NET's own checks answer (no FIFOs to fear on Windows).
/// </summary>
internal static partial class PathKinds
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ModeOffset = 28, SizeOffset = 40, StatxBytes = 256;
    private const int TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000, Link = 0xA000;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);

    /// <summary>What <paramref name="path"/> is, following links (a link to nowhere is <see cref="PathKind.DanglingLink"/>).</summary>
    public static PathKind Of(string path) => Of(path, out _);

    /// <summary>As <see cref="Of(string)"/>, with the size of a regular file (0 for anything else).</summary>
    public static PathKind Of(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsLinux() && Stat(path, follow: true, out int mode, out long length) is bool found)
        {
            if (!found) return Stat(path, follow: false, out int own, out _) == true && (own & TypeMask) == Link ? PathKind.DanglingLink : PathKind.Missing;
            switch (mode & TypeMask)
            {
                case Regular: size = length; return PathKind.RegularFile;
                case Directory: return PathKind.Folder;
                default: return PathKind.Other;
            }
        }
        if (System.IO.Directory.Exists(path)) return PathKind.Folder;
        if (File.Exists(path)) { size = new FileInfo(path).Length; return PathKind.RegularFile; }
        var info = new FileInfo(path);
        return info.LinkTarget is not null ? PathKind.DanglingLink : PathKind.Missing;
    }

    // True: found; false: nothing there; null: statx cannot answer (an old C library, a path it refuses).
    private static unsafe bool? Stat(string path, bool follow, out int mode, out long size)
    {
        mode = 0; size = 0;
        byte* buffer = stackalloc byte[StatxBytes];
        try
        {
            if (Statx(AtFdCwd, path, follow ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // ENOENT, ENOTDIR: nothing there. Anything else (EACCES, ENAMETOOLONG...): let .NET say.
                return errno is 2 or 20 ? false : null;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        mode = *(ushort*)(buffer + ModeOffset);
        size = *(long*)(buffer + SizeOffset);
        return true;
    }
}
