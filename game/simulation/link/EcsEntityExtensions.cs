using Spherefront.Ecs;

namespace Game.Simulation;

public static class EcsEntityExtensions
{
    /// <summary>Appends a copy of the event to the entity's queue of that type, adding the queue when missing.</summary>
    public static void AddEventToQueue<T>(this EcsEntity entity, in T evt) where T : struct
    {
        ref var queue = ref entity.Get<CEventQueue<T>>();
        queue.events.Add(evt);
    }
}
