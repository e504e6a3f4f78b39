using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>The banner over the result line: victory when the local side won, defeat when it lost, a draw when both fell.</summary>
public sealed class ResultRibbon : ViewComponent
{
    public const string VICTORY = "VICTORY";
    public const string DEFEAT = "DEFEAT";
    public const string DRAW = "DRAW";

    public ResultScreen? screen { get; set; }
    public Text? label { get; set; }
    public Image? background { get; set; }
    public string localWinLine { get; set; } = "YOU" + ResultScreen.WON_SUFFIX;
    public Color victoryColor { get; set; } = Color.FromHex("#FFC94A");
    public Color defeatColor { get; set; } = Color.FromHex("#B9C2D3");

    protected override void LateUpdate()
    {
        if (screen == null || !screen.gameFinished) return;
        var line = screen.message;
        bool won = line == localWinLine;
        bool draw = line == ResultScreen.GAME_OVER;
        if (label != null) label.Value = won ? VICTORY : draw ? DRAW : DEFEAT;
        if (background != null) background.Color = won ? victoryColor : defeatColor;
    }
}
