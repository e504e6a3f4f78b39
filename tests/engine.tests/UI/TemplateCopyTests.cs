/*
 * Checks that a widget set up once as a template can be copied into a canvas. The template gets
 * its rectangle, image and button first, then the copy is made, drawn and clicked. The rectangle
 * and colour carry over, but click listeners do not.
 */
using System.Numerics;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class TemplateCopyTests
{
    [Fact]
    public void A_copied_widget_keeps_its_rectangle_and_draws_and_clicks_on_its_own()
    {
        using var f = new UiFixture();
        var template = SceneObject.CreateTemplate("Template");
        var rt = UiObjects.EnsureRect(template);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 50);
        rt.AnchoredPosition = new Vector2(10, 20);
        template.AddComponent<Image>().Color = new Color(0, 1, 0);
        var templateButton = template.AddComponent<Button>();
        int templateClicks = 0;
        templateButton.OnClick.AddListener(() => templateClicks++);

        var copy = Objects.Instantiate(template, f.Canvas.Transform);
        var copyRect = (RectTransform)copy.Transform;
        Assert.Equal(new Vector2(100, 50), copyRect.SizeDelta);
        Assert.Equal(new Vector2(10, 20), copyRect.AnchoredPosition);
        int copyClicks = 0;
        copy.GetComponent<Button>()!.OnClick.AddListener(() => copyClicks++);
        f.Runtime.RunFrame();
        // Six vertices are a single box, so the copy is drawn and the template is not.
        Assert.Equal(6, f.Frame.UiVertices.Count);
        Assert.Equal(new Color(0, 1, 0), f.Frame.UiVertices[0].Color);
        // The copy covers x 10 to 110 and y 20 to 70, so this point is inside it.
        f.Click(50, 40);
        Assert.Equal(1, copyClicks);
        Assert.Equal(0, templateClicks); // listeners are not shared with the template
    }
}
