namespace Spherefront.Ecs;

/// <summary>Marker of everything that can be added to <see cref="EcsSystems"/>; the hooks are the IEcs…System interfaces.</summary>
public interface IEcsSystem
{
}
