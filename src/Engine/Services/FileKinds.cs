using System.Runtime.InteropServices;

namespace Quorvel.Engine.Services;

public enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// What stands at a path, following links: a regular file, a folder, or something else (a pipe, a device,
/// a socket) that must never be opened as a file: reading a pipe waits for a writer, a device never ends.
/// </summary>
public static class FileKinds
{
    const int AtFdCwd = -100;
    const uint StatxType = 1;
    const int ModeOffset = 28; // stx_mode in struct statx, the same on every architecture

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true, EntryPoint = "realpath")]
    static extern IntPtr RealPathNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    static extern void Free(IntPtr p);

    /// <summary>
    /// The full path with every link followed (for a file that does not exist yet, its folder's links);
    /// the plain full path where that cannot be worked out.
    /// </summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (!OperatingSystem.IsLinux()) return full;
        try
        {
            var p = RealPathNative(full, IntPtr.Zero);
            if (p != IntPtr.Zero)
            {
                try { return Marshal.PtrToStringUTF8(p) ?? full; }
                finally { Free(p); }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return full; }
        var dir = Path.GetDirectoryName(full);
        return dir == null || dir == full ? full : Path.Combine(RealPath(dir), Path.GetFileName(full));
    }

    public static FileKind Of(string path)
    {
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buf = new byte[256];
                if (Statx(AtFdCwd, path, 0, StatxType, buf) != 0)
                    return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Other : FileKind.Missing;
                int type = BitConverter.ToUInt16(buf, ModeOffset) & 0xF000;
                return type switch { 0x8000 => FileKind.Regular, 0x4000 => FileKind.Directory, _ => FileKind.Other };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }
}
