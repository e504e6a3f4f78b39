namespace Spherefront.Engine.Platform;

/// <summary>
/// A window (or a stand-in for one): input in, frames out. The engine's frame loop
/// calls <see cref="PollInput"/> at the start of a frame and <see cref="Render"/> at its end.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    ScreenInfo Screen { get; }
    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }
    /// <summary>The application is in the background: its window minimised or not focused. Read once a frame.</summary>
    bool InBackground => false;
    IFontMetrics Fonts { get; }
    /// <summary>Seconds since the backend started, from a monotonic clock.</summary>
    double RealTime { get; }
    void PollInput(InputFrame frame);
    void Render(RenderFrame frame);
    IClipboard Clipboard { get; }
}
