namespace Spherefront.Engine.RaylibBackend;

/// <summary>How the window opens.</summary>
public sealed class RaylibBackendOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Spherefront";
    /// <summary>
    /// 4x multisampling when the display offers it. Null decides by the renderer: on, except on a
    /// software GL, where it roughly doubles the cost of every frame.
    /// </summary>
    public bool? Multisample { get; set; }
    /// <summary>Where the backend reports its choices (the software-renderer notice); null writes to the console.</summary>
    public Action<string>? Log { get; set; }
    public bool VSync { get; set; }
    /// <summary>
    /// Show each frame at the start of the next render instead of at the end of its own: a frame later,
    /// but a software GL then rasterises while the game simulates. Null turns it on for software GLs only.
    /// </summary>
    public bool? DeferredSwap { get; set; }
    /// <summary>Run GL calls on Mesa's GL thread (see <see cref="Platform.ThreadedGl"/>); null turns it on for software GLs only.</summary>
    public bool? ThreadedGl { get; set; }
    /// <summary>Frames per second the backend paces to; 0 runs unthrottled.</summary>
    public int TargetFps { get; set; } = 60;
    /// <summary>Folder holding the shipped fonts; null means the one next to the assemblies.</summary>
    public string? FontDirectory { get; set; }
}
