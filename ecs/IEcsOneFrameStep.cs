namespace Spherefront.Ecs;

/// <summary>Marks the framework's own removal steps so injection leaves them alone.</summary>
internal interface IEcsOneFrameStep
{
}
