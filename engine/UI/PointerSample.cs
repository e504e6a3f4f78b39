using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>The pointer as seen this frame, in backend pixels (y down).</summary>
public readonly record struct PointerSample(Vector2 Position, bool Held, bool Inside, float ScreenHeight, float Dpi, float Scroll = 0);
