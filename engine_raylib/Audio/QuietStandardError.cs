/*
 * Swaps file descriptor 2 itself, so output from native libraries is silenced too, which
 * redirecting Console.Error would not do. Begin keeps a duplicate of the old descriptor in a
 * Scope, and Dispose puts it back. The descriptor belongs to the whole process, so other threads'
 * stderr output is lost meanwhile.
 */
using System.Runtime.InteropServices;

namespace Spherefront.Engine.RaylibBackend.Audio;

/// <summary>Points the process's stderr at /dev/null for a scope (Linux only; elsewhere it does nothing).</summary>
static partial class QuietStandardError
{
    const int STDERR = 2;
    const int O_WRONLY = 1;

    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int from, int to);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);

    public readonly struct Scope : IDisposable
    {
        /// <summary>
        /// Duplicate of the earlier stderr, owned by this scope, or -1 when nothing was redirected
        /// and Dispose has nothing to undo.
        /// </summary>
        readonly int m_saved;
        internal Scope(int saved) => m_saved = saved;

        public void Dispose()
        {
            if (m_saved < 0) return;
            Dup2(m_saved, STDERR);
            Close(m_saved);
        }
    }

    public static Scope Begin()
    {
        if (!OperatingSystem.IsLinux()) return new Scope(-1);
        try
        {
            int saved = Dup(STDERR);
            if (saved < 0) return new Scope(-1);
            int sink = Open("/dev/null", O_WRONLY);
            if (sink < 0) { Close(saved); return new Scope(-1); }
            Dup2(sink, STDERR);
            // Descriptor 2 now refers to /dev/null on its own, so the extra one can go.
            Close(sink);
            return new Scope(saved);
        }
        catch (DllNotFoundException) { return new Scope(-1); }
        catch (EntryPointNotFoundException) { return new Scope(-1); }
    }
}
