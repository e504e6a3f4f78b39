using System.Numerics;

namespace Spherefront.Engine.Platform;

/// <summary>A debugging line in screen pixels (origin top-left, y down), drawn over the UI.</summary>
public readonly record struct DebugLine(Vector2 From, Vector2 To, Color Color);
