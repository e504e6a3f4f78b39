/*
 * When a contact starts, the handler finds its own entity through the link cached in Awake, looks
 * up the other object's entity and queues the event on its own entity only. Contacts are dropped
 * while the own entity is not alive.
 */
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>Turns the start of a 3D physics contact on its object into an <see cref="OnContactEnter"/> on the linked entity.</summary>
public sealed class EcsOnContactEnterSender : ViewComponent, IContactHandler
{
    bool m_allowNonEcsCollisions;
    EcsEntityLink? m_ecsEntityLink;

    public bool AllowNonEcsCollisions { get => m_allowNonEcsCollisions; set => m_allowNonEcsCollisions = value; }

    public EcsEntityLink? EcsEntityLink { get => m_ecsEntityLink; set => m_ecsEntityLink = value; }

    /// <summary>
    /// Keeps a link assigned beforehand; one added later must be set through the property.
    /// </summary>
    protected override void Awake() => m_ecsEntityLink ??= GetComponent<EcsEntityLink>();

    public void OnContactEnter(Contact contact)
    {
        if (m_ecsEntityLink == null)
        {
            return;
        }
        var own = m_ecsEntityLink.entity;
        if (!own.IsAlive())
        {
            return;
        }
        var otherLink = contact.Other.SceneObject.GetEcsEntityLink(false);
        var other = otherLink != null ? otherLink.entity : EcsEntity.Null;
        // With the flag on, the event may carry a null or dead handle, so readers must check
        // otherEntity.
        if (!other.IsAlive() && !m_allowNonEcsCollisions)
        {
            return;
        }
        own.AddEventToQueue(new OnContactEnter
        {
            otherEntity = other,
            otherCollider = contact.Other,
            collision = contact,
        });
    }
}
