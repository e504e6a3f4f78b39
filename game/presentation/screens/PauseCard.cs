using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>
/// The battle's pause: the pause button, Escape, or the window going to the background open the card and stop
/// the battle's clock (the time scale goes to 0); Resume, or Escape again, gives the clock back exactly the scale
/// it had. From the card the player restarts, leaves, switches sound and music, and picks the next battle's level.
/// No pause once the result shows: the result card has its own way out.
/// </summary>
public sealed class PauseCard : ViewComponent
{
    float m_resumeTimeScale = 1f;

    /// <summary>The dimmed cover with the card; shown exactly while paused.</summary>
    public SceneObject? Cover { get; set; }
    public ResultScreen? Result { get; set; }
    /// <summary>The pre-fight play cover: while it shows, the battle is held already and going to the background changes nothing.</summary>
    public PreFightPlayButton? PreFight { get; set; }
    /// <summary>False in a battle whose clock others share (versus): the window going to the background must not stop it.</summary>
    public bool PauseInBackground { get; set; } = true;
    public Toggle? SoundToggle { get; set; }
    public Toggle? MusicToggle { get; set; }
    /// <summary>The level buttons; the stored level's is marked.</summary>
    public List<(Difficulty Level, Image Background, Text Label)> LevelButtons { get; } = new();
    public Color LevelOn { get; set; } = Color.White;
    public Color LevelOff { get; set; } = Color.Clear;
    public bool IsOpen { get; private set; }
    /// <summary>What the card's buttons do beyond the battle: the scene flow and the stored switches.</summary>
    public IPauseActions? Actions { get; set; }

    protected override void Start()
    {
        Cover?.SetActive(false);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (IsOpen) Resume();
        else Open();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && PauseInBackground && ClockRuns) Open();
    }

    /// <summary>The battle's clock is running for the player: started, and not yet decided.</summary>
    public bool ClockRuns =>
        !(PreFight is { IsDestroyed: false } cover && cover.SceneObject.ActiveInHierarchy) && Result is not { GameFinished: true };

    public void Open()
    {
        if (IsOpen || Result is { GameFinished: true }) return;
        IsOpen = true;
        m_resumeTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        Refresh();
        Cover?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Time.TimeScale = m_resumeTimeScale;
        Cover?.SetActive(false);
    }

    public void Restart()
    {
        Resume();
        Actions?.Restart();
    }

    public void Leave()
    {
        Resume();
        Actions?.Leave();
    }

    public void ChooseLevel(Difficulty level)
    {
        if (Actions != null) Actions.NextLevel = level;
        Refresh();
    }

    public void SetSound(bool on)
    {
        if (Actions != null) Actions.SoundOn = on;
    }

    public void SetMusic(bool on)
    {
        if (Actions != null) Actions.MusicOn = on;
    }

    void Refresh()
    {
        if (Actions == null) return;
        SoundToggle?.SetIsOnWithoutNotify(Actions.SoundOn);
        MusicToggle?.SetIsOnWithoutNotify(Actions.MusicOn);
        var chosen = Actions.NextLevel;
        foreach (var (level, background, label) in LevelButtons)
        {
            bool on = level == chosen;
            background.Color = on ? LevelOn : LevelOff;
            label.Color = on ? Color.FromHex("#1B2440") : Color.White;
        }
    }

    protected override void OnDestroy()
    {
        // The scene may go while paused (a room's level load): the next scene must not start frozen.
        if (IsOpen) Time.TimeScale = m_resumeTimeScale;
    }
}
