namespace Spherefront.Engine.Physics;

/// <summary>Implemented by components that want to hear when a solid collider on their object (or their rigid
/// body) starts touching another. Called after the physics step.</summary>
public interface IContactHandler
{
    void OnContactEnter(Contact contact);
}
