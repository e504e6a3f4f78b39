namespace Spherefront.Engine.Platform;

/// <summary>What a <see cref="UiCommand"/> draws.</summary>
public enum UiCommandKind { Triangles, Text }
