using Spherefront.Engine;
using Spherefront.Engine.Audio;

namespace Game;

/// <summary>
/// The player's switches kept in the stored preferences: sound, music and the difficulty of the next battle.
/// A player who never chose a level gets Easy, so a first battle is one a newcomer can win.
/// </summary>
public static class GameSettings
{
    public const string SOUND_KEY = "SoundOn";
    public const string MUSIC_KEY = "MusicOn";
    public const string DIFFICULTY_KEY = "Difficulty";
    public const Difficulty NEW_PLAYER_DIFFICULTY = Difficulty.Easy;

    static PreferenceStore Store => EngineRuntime.CurrentOrThrow.Preferences;

    public static bool SoundOn
    {
        get => Store.GetInt(SOUND_KEY, 1) != 0;
        set
        {
            Store.SetInt(SOUND_KEY, value ? 1 : 0);
            Audio.Player.SoundOn = value;
        }
    }

    public static bool MusicOn
    {
        get => Store.GetInt(MUSIC_KEY, 1) != 0;
        set
        {
            Store.SetInt(MUSIC_KEY, value ? 1 : 0);
            Audio.Player.MusicOn = value;
        }
    }

    /// <summary>The stored level; a stored text that names no level counts as none.</summary>
    public static Difficulty StoredDifficulty
    {
        get => DifficultyLevels.TryLevel(Store.GetString(DIFFICULTY_KEY, ""), out var level) ? level : NEW_PLAYER_DIFFICULTY;
        set => Store.SetString(DIFFICULTY_KEY, value.ToString());
    }

    /// <summary>
    /// The level the next battle is played at: the command line's for this run, else the stored one; a run
    /// without a window (no player, no stored choice) plays the shipped battle.
    /// </summary>
    public static Difficulty ForNextBattle(EngineRuntime runtime)
    {
        var launch = runtime.GetService<LaunchOptions>();
        if (launch?.Difficulty is Difficulty asked) return asked;
        if (launch?.Headless == true) return Difficulty.Normal;
        return DifficultyLevels.TryLevel(runtime.Preferences.GetString(DIFFICULTY_KEY, ""), out var level) ? level : NEW_PLAYER_DIFFICULTY;
    }

    /// <summary>Hands the stored switches to the engine's player (the command line's mute stays on top).</summary>
    public static void ApplyAudio(EngineRuntime runtime)
    {
        var player = AudioPlayer.Of(runtime);
        player.SoundOn = runtime.Preferences.GetInt(SOUND_KEY, 1) != 0;
        player.MusicOn = runtime.Preferences.GetInt(MUSIC_KEY, 1) != 0;
    }
}
