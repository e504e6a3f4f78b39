namespace Spherefront.Engine.UI;

/// <summary>One laid-out line; Top is measured downwards from the top of the text block.</summary>
public sealed class TextLine
{
    public readonly List<TextRun> Runs = new();
    public float Top;
    public float Height;
    /// <summary>Width without trailing spaces, used for alignment.</summary>
    public float Width;
}
