using System.Runtime.InteropServices;

namespace Spherefront.Engine.RaylibBackend.Platform;

/// <summary>
/// Asks Mesa to run GL calls on its own thread (<c>mesa_glthread</c>): under a software GL the calling
/// thread would otherwise shade and bin every triangle itself. Must happen before the window's context
/// exists. Mesa's GL thread allocates and frees large blocks every frame; with glibc's default thresholds
/// each one is a fresh mapping and page faults, which made the GL thread slower than drawing directly, so
/// large blocks are kept in the heap instead.
/// </summary>
public static partial class ThreadedGl
{
    public const string VARIABLE = "mesa_glthread";
    /// <summary>Mesa prints an "ATTENTION" line for every option the environment overrides unless this says "silent".</summary>
    public const string MESA_DEBUG = "MESA_DEBUG";
    const int MALLOPT_TRIM_THRESHOLD = -1;
    const int MALLOPT_MMAP_THRESHOLD = -3;
    const int MMAP_THRESHOLD_BYTES = 32 << 20;
    const int TRIM_THRESHOLD_BYTES = 128 << 20;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    /// <summary>
    /// Turns the GL thread on unless the environment already decides it (then that choice stands).
    /// </summary>
    /// <returns>Whether the GL thread was asked for here.</returns>
    public static bool Enable()
    {
        try
        {
            if (GetEnv(VARIABLE) != IntPtr.Zero) return false;
            if (SetEnv(VARIABLE, "true", 0) != 0) return false;
            // Our own override is no news to the player; a MESA_DEBUG someone set stays as it is.
            SetEnv(MESA_DEBUG, "silent", 0);
            MallOpt(MALLOPT_MMAP_THRESHOLD, MMAP_THRESHOLD_BYTES);
            MallOpt(MALLOPT_TRIM_THRESHOLD, TRIM_THRESHOLD_BYTES);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the GL keeps drawing on the calling thread.
            return false;
        }
    }
}
