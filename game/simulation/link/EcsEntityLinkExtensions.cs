using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>Look-ups of the link on one scene object; neither parents nor children are searched.</summary>
public static class EcsEntityLinkExtensions
{
    public static EcsEntityLink? GetEcsEntityLink(this SceneObject sceneObject, bool createIfAbsent)
    {
        var link = sceneObject.GetComponent<EcsEntityLink>();
        if (link == null && createIfAbsent)
        {
            link = sceneObject.AddComponent<EcsEntityLink>();
        }
        return link;
    }

    public static EcsEntityLink? GetEcsEntityLink(this Component component, bool createIfAbsent) =>
        component.SceneObject.GetEcsEntityLink(createIfAbsent);

    public static bool HasEcsEntityLink(this SceneObject sceneObject) => sceneObject.GetComponent<EcsEntityLink>() != null;

    public static bool HasEcsEntityLink(this Component component) => component.SceneObject.HasEcsEntityLink();

    /// <summary>True with the linked handle when the object has a link whose entity is alive; otherwise false with the null handle.</summary>
    public static bool TryGetEcsEntity(this SceneObject sceneObject, out EcsEntity entity)
    {
        var link = sceneObject.GetComponent<EcsEntityLink>();
        if (link != null && link.entity.IsAlive())
        {
            entity = link.entity;
            return true;
        }
        entity = EcsEntity.Null;
        return false;
    }

    public static bool TryGetEcsEntity(this Component component, out EcsEntity entity) =>
        component.SceneObject.TryGetEcsEntity(out entity);
}
