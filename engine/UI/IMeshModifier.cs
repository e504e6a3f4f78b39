using Spherefront.Engine.Platform;

namespace Spherefront.Engine.UI;

/// <summary>
/// Implemented by components next to a graphic that rewrite its vertices after it has built them
/// (gradients, shadows). Positions are in the graphic's local space, y up.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(List<UiVertex> vertices);
}
