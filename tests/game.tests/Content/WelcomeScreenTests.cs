/*
 * Opens the login scene with names of different widths in both orientations and checks that the
 * greeting label shows the whole name and is tall enough for its text.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Game.Tests.Online;

namespace Spherefront.Game.Tests.Content;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(Scenes.GameStartUpCollection.NAME)]
public class WelcomeScreenTests
{
    /// <summary>
    /// Twenty times W is the hard case, being a very wide letter; the three-letter name covers the
    /// unshrunk size.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "MaximilianAlexander1")]
    [InlineData(540, 960, "WWWWWWWWWWWWWWWWWWWW")]
    [InlineData(960, 540, "WWWWWWWWWWWWWWWWWWWW")]
    [InlineData(960, 540, "Ann")]
    public void Every_line_of_a_long_greeting_fits_its_label(int width, int height, string name)
    {
        using var game = new FrontFixture(width: width, height: height, safeArea: SafeAreaInsets.Parse("0,0,34,44"));
        game.Start("LoginScene", name);
        game.Controller<LoginSceneController>().OnReady();
        game.Frame(10);

        var label = game.Label(WelcomeScreen.NAME_LABEL_NAME);
        // The full text must still be there, so cutting the name short does not count as fitting.
        Assert.Equal(name + "!", label.Value);
        Assert.True(label.PreferredHeight <= label.RectTransform.Rect.Size.Y, $"{label.PreferredHeight} in {label.RectTransform.Rect.Size.Y} at font {label.FontSize}");
        // A short name keeps the full size.
        if (name.Length < 10) Assert.Equal(120f, label.FontSize);
    }
}
