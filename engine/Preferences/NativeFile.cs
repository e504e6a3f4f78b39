using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Spherefront.Engine;

/// <summary>
/// The file operations .NET does not offer on Linux: opening without blocking (a FIFO would wait for a
/// writer for ever), telling a regular file from a device, and flushing a folder, so a rename in it
/// survives a power cut.
/// </summary>
internal static class NativeFile
{
    const int O_RDONLY = 0;
    const int O_NONBLOCK = 0x800;
    const int O_DIRECTORY = 0x10000;
    const int O_CLOEXEC = 0x80000;
    const int ENOENT = 2;
    const int EACCES = 13;
    const int AT_EMPTY_PATH = 0x1000;
    const int AT_FDCWD = -100;
    const uint STATX_TYPE = 0x1;
    const uint STATX_INO = 0x100;
    const int MODE_TYPE_MASK = 0xF000;
    public const int MODE_REGULAR_FILE = 0x8000;
    public const int MODE_DIRECTORY = 0x4000;
    // struct statx has one layout on every architecture: stx_mode is the u16 at byte 28 of 256, stx_ino the u64 at 32.
    const int STATX_SIZE = 256;
    const int STATX_MODE_OFFSET = 28;
    const int STATX_INO_OFFSET = 32;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    /// <summary>Opens for reading without waiting on FIFOs or devices; the caller checks <see cref="FileStream.CanSeek"/>.</summary>
    public static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string reason = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                ENOENT => new FileNotFoundException(reason, path),
                EACCES => new UnauthorizedAccessException($"{reason}: {path}"),
                _ => new IOException($"{reason}: {path}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The open file's type (<see cref="MODE_REGULAR_FILE"/>, <see cref="MODE_DIRECTORY"/>, ...); null when the
    /// system cannot say (no statx), and the caller falls back to <see cref="FileStream.CanSeek"/>.
    /// </summary>
    public static unsafe int? FileType(SafeFileHandle handle)
    {
        byte* buffer = stackalloc byte[STATX_SIZE];
        if (!Stat(handle, null, STATX_TYPE, buffer)) return null;
        return *(ushort*)(buffer + STATX_MODE_OFFSET) & MODE_TYPE_MASK;
    }

    /// <summary>The file's inode number, of an open file or of a path; null when the system cannot say.</summary>
    public static unsafe ulong? Inode(SafeFileHandle? handle, string? path = null)
    {
        byte* buffer = stackalloc byte[STATX_SIZE];
        if (!Stat(handle, path, STATX_INO, buffer)) return null;
        return *(ulong*)(buffer + STATX_INO_OFFSET);
    }

    static unsafe bool Stat(SafeFileHandle? handle, string? path, uint mask, byte* buffer)
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (handle == null) return Statx(AT_FDCWD, path!, 0, mask, buffer) == 0;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, mask, buffer) == 0;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>Flushes a folder's entries to disk; false when the system would not (the rename itself is done).</summary>
    public static bool FlushDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux()) return true;
        int fd = Open(directory, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0) return false;
        try
        {
            return Fsync(fd) == 0;
        }
        finally
        {
            Close(fd);
        }
    }

    /// <summary>Whether a process with this id runs now (Linux: its /proc entry).</summary>
    public static bool ProcessRuns(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
