namespace Spherefront.Game.Tests.Presentation;

/// <summary>Tests that touch the process-wide interface visibility switch, or build interface it marks, run one at a time.</summary>
[CollectionDefinition(NAME)]
public sealed class InterfaceVisibility
{
    public const string NAME = "Interface visibility";
}
