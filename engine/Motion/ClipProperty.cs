using System.Numerics;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Motion;

/// <summary>
/// A float a clip can animate on an object: it finds its component on the object and gives back a setter.
/// Clips name objects by path and properties by kind, so a copy of a template animates itself, not the template.
/// </summary>
public sealed class ClipProperty
{
    readonly Func<SceneObject, Action<float>?> m_bind;

    ClipProperty(string name, Func<SceneObject, Action<float>?> bind)
    {
        Name = name;
        m_bind = bind;
    }

    public string Name { get; }

    /// <summary>A setter for this property on <paramref name="target"/>, or null when the object lacks the component.</summary>
    public Action<float>? Bind(SceneObject target) => m_bind(target);

    /// <summary>Any float of a component of type <typeparamref name="T"/> on the animated object.</summary>
    public static ClipProperty Float<T>(string name, Action<T, float> setter) where T : class
    {
        ArgumentNullException.ThrowIfNull(setter);
        return new ClipProperty(name, o => o.GetComponent<T>() is { } c ? v => setter(c, v) : null);
    }

    /// <summary>The alpha of the object's canvas group.</summary>
    public static readonly ClipProperty CanvasGroupAlpha = Float<CanvasGroup>("CanvasGroup.Alpha", (g, v) => g.Alpha = v);

    public static readonly ClipProperty LocalPositionX = Axis("LocalPosition.x", 0, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
    public static readonly ClipProperty LocalPositionY = Axis("LocalPosition.y", 1, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
    public static readonly ClipProperty LocalPositionZ = Axis("LocalPosition.z", 2, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
    public static readonly ClipProperty LocalScaleX = Axis("LocalScale.x", 0, static t => t.LocalScale, static (t, v) => t.LocalScale = v);
    public static readonly ClipProperty LocalScaleY = Axis("LocalScale.y", 1, static t => t.LocalScale, static (t, v) => t.LocalScale = v);
    public static readonly ClipProperty LocalScaleZ = Axis("LocalScale.z", 2, static t => t.LocalScale, static (t, v) => t.LocalScale = v);

    static ClipProperty Axis(string name, int axis, Func<Transform, Vector3> get, Action<Transform, Vector3> set) =>
        new(name, o =>
        {
            var t = o.Transform;
            return v =>
            {
                var current = get(t);
                current[axis] = v;
                set(t, current);
            };
        });

    public override string ToString() => Name;
}
