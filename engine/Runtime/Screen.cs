/*
 * Forwards each read to the ScreenState of whichever runtime is current at that moment, so no
 * screen value is cached here.
 */
namespace Spherefront.Engine;

/// <summary>The current runtime's <see cref="ScreenState"/> for game code.</summary>
public static class Screen
{
    static ScreenState S => EngineRuntime.CurrentOrThrow.Screen;

    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;
    public static PixelRect SafeArea => S.SafeArea;
    public static ScreenOrientation Orientation => S.Orientation;
}
