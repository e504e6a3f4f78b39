using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>A group whose nested elements go to <see cref="content"/>.</summary>
public class EmptyContainer : ViewComponent
{
    public RectTransform? content;

    public RectTransform Content => content ?? throw new InvalidOperationException($"group \"{SceneObject.Name}\" has no content");
}
