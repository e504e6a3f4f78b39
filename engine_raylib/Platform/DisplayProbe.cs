/*
 * Finds out through Xlib and GLX whether a window can be opened, and reports failure as a Result
 * with a reason rather than an exception when a library is missing. Check opens the display, then
 * tests for GLX, a basic window configuration, the renderer's name and multisampling, stopping at
 * the first missing requirement. The display is closed before the result is returned, and the
 * result holds no native handles.
 */
using System.Runtime.InteropServices;

namespace Spherefront.Engine.RaylibBackend.Platform;

/// <summary>
/// Asks the X server for GLX before raylib tries to open a window: without a display raylib
/// crashes inside window creation instead of reporting an error.
/// </summary>
public static partial class DisplayProbe
{
    public const string NO_DISPLAY_MESSAGE = "Spherefront needs a display with OpenGL (GLX). Set DISPLAY or run with --headless.";

    /// <param name="Renderer">The GL renderer's name where the driver tells it without a context, else null.</param>
    /// <param name="Software">True when the GL draws on the CPU (Mesa's llvmpipe, softpipe or swrast).</param>
    public readonly record struct Result(bool Available, bool Multisample, string Detail, string? Renderer = null, bool Software = false);

    static readonly string[] s_softwareRenderers = ["llvmpipe", "softpipe", "swrast"];

    /// <summary>
    /// These values are fixed by the GLX interface and passed to native code as they are, so they
    /// must not be renumbered.
    /// </summary>
    const int GLX_DOUBLEBUFFER = 5;
    const int GLX_RED_SIZE = 8;
    const int GLX_DEPTH_SIZE = 12;
    const int GLX_DRAWABLE_TYPE = 0x8010;
    const int GLX_RENDER_TYPE = 0x8011;
    const int GLX_WINDOW_BIT = 1;
    const int GLX_RGBA_BIT = 1;
    const int GLX_SAMPLE_BUFFERS = 100000;
    const int GLX_SAMPLES = 100001;

    /// <summary>
    /// Native libraries are loaded at the first call, so a missing one shows up as an exception
    /// inside Check, where it is caught.
    /// </summary>
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr data);
    [LibraryImport("libGL.so.1")] private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
    [LibraryImport("libGL.so.1")] private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);
    [LibraryImport("libGL.so.1")] private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr glXGetProcAddressARB(string name);

    const int GLX_RENDERER_DEVICE_ID_MESA = 0x8184;

    public static Result Check()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new Result(false, false, "DISPLAY is not set");
        IntPtr display;
        try
        {
            // A null name makes Xlib read DISPLAY itself.
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Result(false, false, "libX11 is not installed");
        }
        // Returns before the try block, so XCloseDisplay is not called with a null display.
        if (display == IntPtr.Zero) return new Result(false, false, "cannot open display " + Environment.GetEnvironmentVariable("DISPLAY"));
        try
        {
            // The first call into libGL, so a missing library is noticed here and reported by the
            // catch below.
            if (glXQueryExtension(display, out _, out _) == 0) return new Result(false, false, "the display has no GLX extension");
            int screen = XDefaultScreen(display);
            if (!HasConfig(display, screen, 0)) return new Result(false, false, "the display offers no double-buffered RGBA window config");
            var renderer = RendererName(display, screen);
            // Four samples are optional: without them the display still counts as available, with
            // Multisample false.
            return new Result(true, HasConfig(display, screen, 4), "ok", renderer, IsSoftware(renderer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Result(false, false, "libGL is not installed");
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Names llvmpipe, softpipe and swrast, whatever their version suffix.</summary>
    public static bool IsSoftware(string? renderer)
    {
        // An unknown renderer counts as not software, so a driver that gives no name is treated
        // like a hardware one.
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in s_softwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Mesa tells its renderer's name through an extension that needs no context, so the choice of
    /// window settings can depend on it; other drivers give null.
    /// </summary>
    static unsafe string? RendererName(IntPtr display, int screen)
    {
        var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, screen));
        // Compares whole names, so a longer extension that merely contains this one does not
        // match. The test must come before the lookup below, because glXGetProcAddressARB can
        // return a pointer for functions that are not supported.
        if (extensions == null || !extensions.Split(' ').Contains("GLX_MESA_query_renderer")) return null;
        var query = (delegate* unmanaged<IntPtr, int, int, int, IntPtr>)glXGetProcAddressARB("glXQueryRendererStringMESA");
        if (query == null) return null;
        // Copies the native string, and gives null if the query returned a null pointer.
        return Marshal.PtrToStringUTF8(query(display, screen, 0, GLX_RENDERER_DEVICE_ID_MESA));
    }

    static bool HasConfig(IntPtr display, int screen, int samples)
    {
        // Name and value pairs. The sizes are minimums: at least 8 bits of red and 16 of depth.
        var attributes = new List<int>
        {
            GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT,
            GLX_DOUBLEBUFFER, 1, GLX_RED_SIZE, 8, GLX_DEPTH_SIZE, 16,
        };
        if (samples > 0) attributes.AddRange([GLX_SAMPLE_BUFFERS, 1, GLX_SAMPLES, samples]);
        // The native side reads up to this zero; without it, it would run past the end of the
        // array.
        attributes.Add(0);
        var configs = glXChooseFBConfig(display, screen, attributes.ToArray(), out int count);
        // The array belongs to the caller and is released with XFree; the line below compares the
        // pointer with zero but does not read through it.
        if (configs != IntPtr.Zero) XFree(configs);
        return configs != IntPtr.Zero && count > 0;
    }
}
