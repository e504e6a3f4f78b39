using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>
/// Names the winner (or "GAME OVER") when the battle ends, takes the battle interface's input away while
/// its own appearance fades that interface out, and reopens a fresh battle on continue.
/// </summary>
public sealed class ResultScreen : ViewComponent, IResultScreenView
{
    public const string WON_SUFFIX = " WON";
    public const string GAME_OVER = "GAME OVER";

    Text? m_someoneWon;
    CanvasGroup? m_myCanvasGroup;
    List<CanvasGroup> m_uiToHide = new();
    bool m_gameFinished;

    public Text? someoneWon { get => m_someoneWon; set => m_someoneWon = value; }
    /// <summary>The group whose alpha the hidden interface follows; the screen's appearance animates it.</summary>
    public CanvasGroup? myCanvasGroup { get => m_myCanvasGroup; set => m_myCanvasGroup = value; }
    public List<CanvasGroup> uiToHide { get => m_uiToHide; set => m_uiToHide = value ?? new(); }
    public bool gameFinished => m_gameFinished;
    public string message => m_someoneWon?.Value ?? "";

    /// <summary>The screen's own appearance, played when the result is shown; it animates <see cref="myCanvasGroup"/>.</summary>
    public ClipPlayer? animation { get; set; }
    public AnimationClip? appearanceClip { get; set; }

    public void OnGameWon(string winnerName) => OnGameFinished((winnerName ?? "").ToUpperInvariant() + WON_SUFFIX);

    public void OnGameOver() => OnGameFinished(GAME_OVER);

    public void OnGameFinished(string message)
    {
        m_gameFinished = true;
        if (m_someoneWon != null) m_someoneWon.Value = message;
        if (animation != null && appearanceClip != null)
        {
            animation.Clip = appearanceClip;
            animation.Play(appearanceClip.Name);
        }
        HideBattleUi();
    }

    protected override void LateUpdate()
    {
        if (m_gameFinished) HideBattleUi();
    }

    void HideBattleUi()
    {
        float alpha = m_myCanvasGroup?.Alpha ?? 0f;
        foreach (var group in m_uiToHide)
        {
            if (group == null || group.IsDestroyed) continue;
            group.Alpha = alpha;
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
    }

    public void OnContinuePressed() => BattleRestart.Reopen();
}
