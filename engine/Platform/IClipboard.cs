namespace Spherefront.Engine.Platform;

/// <summary>The system clipboard's text, as the platform offers it.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();
    void SetText(string text);
}
