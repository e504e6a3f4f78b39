namespace Spherefront.Engine.Physics;

/// <summary>Implemented by components that want to hear about trigger overlaps of colliders on their object
/// (or on the colliders of the rigid body on their object). Called after the physics step.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other);
    void OnTriggerExit(Collider other);
}
