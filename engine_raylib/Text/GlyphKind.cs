namespace Spherefront.Engine.RaylibBackend.Text;

/// <summary>How a code point is drawn.</summary>
public enum GlyphKind
{
    /// <summary>From a font that has it.</summary>
    Font,
    /// <summary>No font has it: a hollow box, so the player sees that something is there.</summary>
    Box,
    /// <summary>Takes no room and draws nothing (joiners, variation selectors, control characters).</summary>
    Empty,
}
