using System.Numerics;
using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>
/// Spent one-shot effects wait here, inactive under their container, for the next play of the same template:
/// a big battle fires hundreds of shots a second, and copying a template for each one cost more than the rest
/// of the frame's views together. Only effects that end themselves (a self-removing <see cref="EffectBurst"/>
/// on the template's root) come back; any other template is copied and removed after its lifetime as before.
/// </summary>
public sealed class EffectPool : Component
{
    [DoNotCopy] readonly Dictionary<SceneObject, Stack<EffectBurst>> m_idle = new();

    /// <summary>An effect from the template at the pose under the container; <paramref name="lifetime"/> removes one that is not pooled.</summary>
    public static SceneObject Play(SceneObject template, Vector3 position, Quaternion rotation, Transform? container, float? lifetime)
    {
        if (container == null || container.IsDestroyRequested || template.GetComponent<EffectBurst>() is not { DestroyWhenDone: true })
        {
            var made = Objects.Instantiate(template, position, rotation, container);
            if (lifetime is float seconds)
            {
                Objects.Destroy(made, seconds);
            }
            return made;
        }
        var pool = container.GetComponent<EffectPool>() ?? container.SceneObject.AddComponent<EffectPool>();
        return pool.Take(template, position, rotation);
    }

    /// <summary>Effects of the template waiting to be played again.</summary>
    public int IdleCount(SceneObject template) => m_idle.TryGetValue(template, out var idle) ? idle.Count : 0;

    SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation)
    {
        if (m_idle.TryGetValue(template, out var idle))
        {
            while (idle.Count > 0)
            {
                var burst = idle.Pop();
                var effect = burst.SceneObject;
                if (burst.IsDestroyRequested || effect.IsDestroyRequested || effect.Transform.Parent != Transform)
                {
                    continue;
                }
                effect.Transform.SetPositionAndRotation(position, rotation);
                effect.SetActive(true);
                return effect;
            }
        }
        var copy = Objects.Instantiate(template, position, rotation, Transform);
        copy.GetComponent<EffectBurst>()!.ReturnTo(this, template);
        return copy;
    }

    internal void Return(EffectBurst burst, SceneObject template)
    {
        burst.SceneObject.SetActive(false);
        if (!m_idle.TryGetValue(template, out var idle))
        {
            m_idle[template] = idle = new Stack<EffectBurst>();
        }
        idle.Push(burst);
    }
}
