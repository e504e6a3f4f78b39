/*
 * Builds a front screen through FrontFixture at several window sizes and safe-area insets, then
 * measures where its graphics end up in pixels. After some frames each graphic under the screen's
 * canvas is compared with the window minus the insets. Graphics that cover the whole window are
 * exempt, and a minimum count keeps the test from passing with nothing measured.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;
using Spherefront.Game.Tests.Online;

namespace Spherefront.Game.Tests.Content;

/// <summary>The front screens as the app builds them, on a null backend and without a room service.</summary>
[Collection(Scenes.GameStartUpCollection.NAME)]
public class FrontScreensTests
{
    [Theory]
    [InlineData("LobbyScene", LobbyScreen.CANVAS_NAME, 540, 960, "0,0,34,44")]
    [InlineData("LobbyScene", LobbyScreen.CANVAS_NAME, 960, 540, "60,60,0,0")]
    [InlineData("LobbyScene", LobbyScreen.CANVAS_NAME, 960, 540, "0,0,34,44")]
    [InlineData("LobbyScene", LobbyScreen.CANVAS_NAME, 1024, 768, "60,60,0,0")]
    [InlineData("NameInputScene", NameInputScreen.CANVAS_NAME, 960, 540, "60,60,0,0")]
    [InlineData("NameInputScene", NameInputScreen.CANVAS_NAME, 540, 960, "0,0,34,44")]
    public void With_a_notch_every_control_of_a_front_screen_lies_in_the_safe_area(string scene, string canvas, int width, int height, string insets)
    {
        var safe = SafeAreaInsets.Parse(insets);
        using var game = new FrontFixture(width: width, height: height, safeArea: safe);
        game.Start(scene, "Ann");
        game.Frame(30);

        var corners = new Vector3[4];
        int checkedCount = 0;
        // Inactive objects are included, so panels that start hidden have to respect the notch as
        // well.
        foreach (var graphic in game.Runtime.Find(canvas)!.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.RectTransform.GetWorldCorners(corners);
            // Corner 0 is the lower left and corner 2 the upper right, with y growing upwards from
            // the bottom of the window.
            float x0 = corners[0].X, y0 = corners[0].Y, x1 = corners[2].X, y1 = corners[2].Y;
            // Backdrops fill the screen on purpose.
            if (x0 <= 0.5f && y0 <= 0.5f && x1 >= width - 0.5f && y1 >= height - 0.5f) continue;
            checkedCount++;
            string where = $"{graphic.SceneObject.Name} ({graphic.GetType().Name}) at {x0:0.#},{y0:0.#}..{x1:0.#},{y1:0.#}";
            // Half a pixel of slack absorbs rounding in the layout. With a top inset of 44 on a
            // height of 960, a control may reach up to 916.5.
            Assert.True(x0 >= safe.Left - 0.5f && x1 <= width - safe.Right + 0.5f, where);
            Assert.True(y0 >= safe.Bottom - 0.5f && y1 <= height - safe.Top + 0.5f, where);
        }
        // Without this, an empty canvas or one holding only backdrops would pass, as the loop
        // would assert nothing.
        Assert.True(checkedCount > 10, $"only {checkedCount} controls checked");
    }
}
