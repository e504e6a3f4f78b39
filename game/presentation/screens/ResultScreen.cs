using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.UI;

namespace Game.Presentation;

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

    public Text? SomeoneWon { get => m_someoneWon; set => m_someoneWon = value; }
    /// <summary>The group whose alpha the hidden interface follows; the screen's appearance animates it.</summary>
    public CanvasGroup? MyCanvasGroup { get => m_myCanvasGroup; set => m_myCanvasGroup = value; }
    public List<CanvasGroup> UiToHide { get => m_uiToHide; set => m_uiToHide = value ?? new(); }
    public bool GameFinished => m_gameFinished;
    public string Message => m_someoneWon?.Value ?? "";

    /// <summary>The screen's own appearance, played when the result is shown; it animates <see cref="MyCanvasGroup"/>.</summary>
    public ClipPlayer? Animation { get; set; }
    public AnimationClip? AppearanceClip { get; set; }

    public void OnGameWon(string winnerName) => OnGameFinished((winnerName ?? "").ToUpperInvariant() + WON_SUFFIX);

    public void OnGameOver() => OnGameFinished(GAME_OVER);

    public void OnGameFinished(string message)
    {
        m_gameFinished = true;
        if (m_someoneWon != null) m_someoneWon.Value = message;
        if (Animation != null && AppearanceClip != null)
        {
            Animation.Clip = AppearanceClip;
            Animation.Play(AppearanceClip.Name);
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

    public void OnContinuePressed() => Services.Get<IBattleRestart>()?.Reopen();
}
