namespace Spherefront.Engine.UI;

/// <summary>A piece of one laid-out line in one style; X is measured from the box's left edge.</summary>
public readonly record struct TextRun(string Text, float X, float Width, Color? Color, bool Bold);
