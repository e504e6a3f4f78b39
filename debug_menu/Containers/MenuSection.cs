using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>A section of the panel: its own elements, then the place where its sub-sections open.</summary>
public sealed class MenuSection : ViewComponent
{
    public RectTransform? content;
    public RectTransform? subSections;
    public MenuSectionContentCallbacks? contentCallbacks;

    public RectTransform Content => content ?? throw new InvalidOperationException($"section \"{SceneObject.Name}\" has no content");
    public RectTransform SubSections => subSections ?? throw new InvalidOperationException($"section \"{SceneObject.Name}\" has no place for sub-sections");

    public bool IsShown => SceneObject.ActiveSelf;

    public void SetShown(bool shown) => SceneObject.SetActive(shown);
}
