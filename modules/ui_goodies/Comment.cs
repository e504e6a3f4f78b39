using Spherefront.Engine;

namespace Ovlan.EditorGoodies;

/// <summary>A note left on a scene object for whoever reads the scene; it does nothing at run time.</summary>
public sealed class Comment : Component
{
    public string text = "";
}
