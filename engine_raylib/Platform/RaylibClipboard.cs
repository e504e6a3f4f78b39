using Raylib_cs;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.RaylibBackend.Platform;

/// <summary>The system clipboard through the window (GLFW); needs the window open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        // An empty X selection is normal, but GLFW reports it as a warning.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var text = Raylib.GetClipboardText_();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
