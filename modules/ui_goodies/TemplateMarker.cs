using Spherefront.Engine;

namespace Ovlan.EditorGoodies;

/// <summary>Marks an object for the template tools; it has no data and does nothing at run time.</summary>
public sealed class TemplateMarker : Component
{
}
