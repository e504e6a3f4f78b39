namespace Game.Simulation;

/// <summary>
/// Opens the battle afresh (the restart key, the result screen's continue). The scene flow registers it in
/// <see cref="Services"/>, so the battle needs no knowledge of scenes.
/// </summary>
public interface IBattleRestart
{
    void Reopen();
}
