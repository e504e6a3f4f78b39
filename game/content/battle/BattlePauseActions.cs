namespace Game.Content;

/// <summary>The pause card's way out of the battle and its switches, kept in the stored preferences.</summary>
internal sealed class BattlePauseActions : Game.Presentation.IPauseActions
{
    public void Restart() => BattleRestart.Reopen();

    public void Leave() => BattleExit.Leave();

    public bool SoundOn { get => GameSettings.SoundOn; set => GameSettings.SoundOn = value; }

    public bool MusicOn { get => GameSettings.MusicOn; set => GameSettings.MusicOn = value; }

    public Difficulty NextLevel { get => GameSettings.StoredDifficulty; set => GameSettings.StoredDifficulty = value; }
}
