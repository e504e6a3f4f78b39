namespace Spherefront.Engine.Platform;

/// <summary>Everything one frame draws, built by the engine and consumed by a backend.</summary>
public sealed class RenderFrame
{
    public Color ClearColor = new(0.05f, 0.06f, 0.1f);
    public readonly List<RenderPass3D> Passes = new();
    public readonly List<UiVertex> UiVertices = new();
    public readonly List<UiCommand> UiCommands = new();
    public readonly List<DebugLine> DebugLines = new();
    /// <summary>When set, the backend writes this frame to the given PNG path.</summary>
    public string? ScreenshotPath;

    public void Clear()
    {
        Passes.Clear();
        UiVertices.Clear();
        UiCommands.Clear();
        DebugLines.Clear();
        ScreenshotPath = null;
    }
}
