using Spherefront.Engine;

namespace Game.Common;

/// <summary>
/// A first-in-first-out pool of copies of one template, kept as inactive children of the pool's object.
/// Objects come out inactive: the caller activates them.
/// </summary>
public abstract class GenericObjectPool<T> : ViewComponent where T : Component
{
    T? m_template;
    readonly Queue<T> m_objects = new();

    /// <summary>The template; components are made by the engine without arguments, so it is given once, right after.</summary>
    public T? Template
    {
        get => m_template;
        set
        {
            if (m_template != null && !ReferenceEquals(m_template, value))
            {
                throw new InvalidOperationException($"{GetType().Name} already has its template.");
            }
            m_template = value;
        }
    }

    public int Count => m_objects.Count;

    /// <summary>Tops the pool up to <paramref name="count"/> objects.</summary>
    public void Prewarm(int count)
    {
        if (m_objects.Count < count)
        {
            AddObjects(count - m_objects.Count);
        }
    }

    /// <summary>The oldest pooled object, made first when the pool is empty.</summary>
    public virtual T Get()
    {
        if (m_objects.Count == 0)
        {
            AddObjects(1);
        }
        return m_objects.Dequeue();
    }

    public virtual void ReturnToPool(T objectToReturn)
    {
        objectToReturn.SceneObject.SetActive(false);
        m_objects.Enqueue(objectToReturn);
    }

    internal void AddObjects(int count)
    {
        var source = m_template ?? throw new InvalidOperationException($"{GetType().Name} has no template.");
        for (int i = 0; i < count; i++)
        {
            var copy = Objects.Instantiate(source, Transform, true);
            copy.SceneObject.SetActive(false);
            m_objects.Enqueue(copy);
        }
    }
}
