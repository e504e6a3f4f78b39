namespace Game;

/// <summary>Reopens the battle for the restart key and the result screen's continue: no pause, no help messages.</summary>
public sealed class BattleRestart : IBattleRestart
{
    public static void Reopen()
    {
        Scenes.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings { startPaused = false, showHelpMessages = false });
    }

    void IBattleRestart.Reopen() => Reopen();
}
