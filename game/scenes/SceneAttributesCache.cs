/*
 * Runs a getter on the first request for a type and answers later requests from a dictionary whose
 * entries are not dropped.
 */
namespace Game;

/// <summary>One declaration value per controller class, read on first request and kept.</summary>
public sealed class SceneAttributesCache<T>
{
    public delegate T AttributeGetter(Type controllerType);

    readonly AttributeGetter m_attributeGetter;
    readonly Dictionary<Type, T> m_cache = new();

    public SceneAttributesCache(AttributeGetter attributeGetter)
    {
        m_attributeGetter = attributeGetter ?? throw new ArgumentNullException(nameof(attributeGetter));
    }

    public T Get(Type controllerType)
    {
        if (!m_cache.TryGetValue(controllerType, out var value))
        {
            // A null or default result is stored too; if the getter throws, nothing is stored and
            // the next request tries again.
            value = m_attributeGetter(controllerType);
            m_cache[controllerType] = value;
        }
        return value;
    }
}
