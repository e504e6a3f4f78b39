namespace Spherefront.Engine.Platform;

/// <summary>A clipboard of one process, for backends without a system one.</summary>
public sealed class InMemoryClipboard : IClipboard
{
    public string? Text { get; set; }

    public string? GetText() => string.IsNullOrEmpty(Text) ? null : Text;

    public void SetText(string text) => Text = text;
}
