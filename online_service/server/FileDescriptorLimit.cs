using System.Runtime.InteropServices;

namespace Spherefront.Online.Server;

/// <summary>The process's open-file limit, read once at start: every connection holds one descriptor.</summary>
public static partial class FileDescriptorLimit
{
    const int RLIMIT_NOFILE_LINUX = 7;
    const int RLIMIT_NOFILE_BSD = 8;

    [StructLayout(LayoutKind.Sequential)]
    struct RLimit
    {
        public ulong Current;
        public ulong Max;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetRLimit(int resource, out RLimit limit);

    /// <summary>The soft limit, or null where there is none to read (Windows) or it cannot be read.</summary>
    public static long? Read()
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            int resource = OperatingSystem.IsLinux() ? RLIMIT_NOFILE_LINUX : RLIMIT_NOFILE_BSD;
            if (GetRLimit(resource, out var limit) != 0) return null;
            return limit.Current >= long.MaxValue ? null : (long)limit.Current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Descriptors open now (the runtime keeps every loaded assembly open), or null where that cannot be read.</summary>
    public static int? OpenCount()
    {
        try
        {
            return OperatingSystem.IsLinux() ? Directory.GetFileSystemEntries("/proc/self/fd").Length : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Connections allowed under a descriptor limit: what is open already, and a fiftieth of the limit more (at
    /// least 256), stays for the runtime's own files, sockets and pipes, so a full server can still load an assembly
    /// and write its log. (At the usual 20,000 that leaves about 19,400 connections.)
    /// </summary>
    public static int ConnectionCap(int wanted, long? limit, int? open)
    {
        if (limit is not { } fds) return wanted;
        long spare = (open ?? 256) + Math.Max(256, fds / 50);
        return (int)Math.Clamp(fds - spare, 1, wanted);
    }
}
