namespace Game.Presentation;

/// <summary>What the pause card asks of the game around the battle: the scene flow and the stored switches.</summary>
public interface IPauseActions
{
    void Restart();
    void Leave();
    bool SoundOn { get; set; }
    bool MusicOn { get; set; }
    /// <summary>The level the next battle is played at.</summary>
    Difficulty NextLevel { get; set; }
}
