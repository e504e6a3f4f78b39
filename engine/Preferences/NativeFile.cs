using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Spherefront.Engine;

/// <summary>
/// The two file operations .NET does not offer on Linux: opening without blocking (a FIFO would wait
/// for a writer for ever) and flushing a folder, so a rename in it survives a power cut.
/// </summary>
internal static class NativeFile
{
    const int O_RDONLY = 0;
    const int O_NONBLOCK = 0x800;
    const int O_DIRECTORY = 0x10000;
    const int O_CLOEXEC = 0x80000;
    const int ENOENT = 2;
    const int EACCES = 13;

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
