namespace Game.Simulation;

public struct CInvulnerable
{
    public float timeLeft;

    // Protection is extended, never stacked.
    public void AddTime(float time) => timeLeft = Math.Max(timeLeft, time);
}
