namespace Spherefront.Engine;

public enum LoadMode
{
    /// <summary>Unload every loaded scene (kept-alive objects stay), then load.</summary>
    Single,
    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}
