namespace Game.Simulation;

/// <summary>Why a drop builds nothing, in the order the placement test asks.</summary>
public enum PlacementRefusal
{
    None = 0,
    /// <summary>The drop missed the globe.</summary>
    OffThePlanet,
    /// <summary>The other side's half, or a half a bot plays.</summary>
    EnemyHalf,
    /// <summary>Too near the equator, where neither side builds.</summary>
    FrontLine,
    NearOwnBase,
    NearFactory,
}
