namespace Spherefront.Engine.UI;

/// <summary>A piece of text in one style. A null colour means "the graphic's own colour".</summary>
public readonly record struct TextSpan(string Text, Color? Color, bool Bold);
