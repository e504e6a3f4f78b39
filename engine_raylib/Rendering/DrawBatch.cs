using Spherefront.Engine.Rendering;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>Copies of one mesh drawn with one call: <see cref="Count"/> instances from <see cref="First"/>.</summary>
public readonly record struct DrawBatch(Mesh Mesh, bool Unlit, bool Transparent, int First, int Count);
