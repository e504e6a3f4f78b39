namespace Game;

/// <summary>Reopens the battle for the restart key and the result screen's continue: no pause, no help messages.</summary>
public static class BattleRestart
{
    public static void Reopen()
    {
        Scenes.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings { startPaused = false, showHelpMessages = false });
    }
}
