namespace Spherefront.Online.Protocol;

/// <summary>Which of the matching rooms a random join takes.</summary>
public enum MatchmakingMode
{
    /// <summary>The oldest matching room first, so players end up together quickly.</summary>
    FillRoom = 0,
    /// <summary>Any matching room, chosen at random.</summary>
    RandomMatching = 1,
}
