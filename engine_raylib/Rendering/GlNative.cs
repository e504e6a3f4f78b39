using System.Runtime.InteropServices;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>The few GL entry points raylib does not wrap, from the same library its context lives in.</summary>
internal static partial class GlNative
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    /// <summary>Hands the queued work to the GL without waiting for it (a software GL starts rasterising).</summary>
    public static void Flush() => GlFlush();
}
