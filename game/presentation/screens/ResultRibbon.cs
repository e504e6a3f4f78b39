using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>The banner over the result line: victory when the local side won, defeat when it lost, a draw when both fell.</summary>
public sealed class ResultRibbon : ViewComponent
{
    public const string VICTORY = "VICTORY";
    public const string DEFEAT = "DEFEAT";
    public const string DRAW = "DRAW";

    public ResultScreen? Screen { get; set; }
    public Text? Label { get; set; }
    public Image? Background { get; set; }
    public string LocalWinLine { get; set; } = "YOU" + ResultScreen.WON_SUFFIX;
    public Color VictoryColor { get; set; } = Color.FromHex("#FFC94A");
    public Color DefeatColor { get; set; } = Color.FromHex("#B9C2D3");

    protected override void LateUpdate()
    {
        if (Screen == null || !Screen.GameFinished) return;
        var line = Screen.Message;
        bool won = line == LocalWinLine;
        bool draw = line == ResultScreen.GAME_OVER;
        if (Label != null) Label.Value = won ? VICTORY : draw ? DRAW : DEFEAT;
        if (Background != null) Background.Color = won ? VictoryColor : DefeatColor;
    }
}
