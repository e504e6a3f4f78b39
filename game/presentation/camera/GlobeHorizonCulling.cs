using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Rendering;

namespace Game.Presentation;

/// <summary>
/// Leaves an object out of the main camera's drawing while the globe hides it: its renderer objects move
/// to a layer the camera does not draw, and the views that only move what is drawn (turning the body,
/// the turret, rotors, the health bar, the soldier's animation) pause. With hundreds of units half of them
/// are behind the globe, and a software renderer pays for every vertex it is handed. Runs after the camera
/// rig placed the camera.
/// </summary>
[RunOrder(1_000_001)]
public sealed class GlobeHorizonCulling : WalkedView<HorizonState>
{
    /// <summary>Never drawn by the battle's main camera.</summary>
    public const int HIDDEN_LAYER = 31;
    /// <summary>The globe is taken a little smaller, so nothing near the horizon blinks out early.</summary>
    public const float RADIUS_MARGIN = 0.97f;

    readonly List<(SceneObject obj, int layer)> m_parts = new();
    readonly List<ViewComponent> m_paused = new();
    float m_globeRadius = 5f;
    bool m_hidden;

    public float GlobeRadius
    {
        get => m_globeRadius;
        set
        {
            m_globeRadius = value;
            State.radius = value;
        }
    }

    public bool Hidden => m_hidden;

    // Every spawned unit starts one of these: the look-ups fill shared lists instead of making arrays.
    [ThreadStatic] static List<MeshRenderer>? s_renderers;
    [ThreadStatic] static List<ViewComponent>? s_views;

    protected override void Start()
    {
        var renderers = s_renderers ??= new List<MeshRenderer>();
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            // The root's layer belongs to physics; only the drawing children move.
            if (renderer.SceneObject != SceneObject) m_parts.Add((renderer.SceneObject, renderer.SceneObject.Layer));
        }
        renderers.Clear();
        var views = s_views ??= new List<ViewComponent>();
        views.Clear();
        SceneObject.GetComponentsInChildren(views, includeInactive: true);
        foreach (var view in views)
        {
            if (view is ForwardController or TurretAim or AlwaysRotate or UnitHealthBar or SoldierEffects or Animator && view.Enabled)
            {
                m_paused.Add(view);
            }
        }
        views.Clear();
        BeginWalking(new HorizonState { owner = this, transform = Transform, radius = m_globeRadius, hidden = m_hidden });
    }

    private protected override ViewWalk<HorizonState> WalkOf(EngineRuntime runtime) => HorizonCheck.Of(runtime);

    // A dying unit's visuals outlive this object (they sink under the effects container): leave nothing paused.
    protected override void OnDisable()
    {
        base.OnDisable();
        Pause(false);
    }

    /// <summary>The walk found the unit on the other side of the horizon: move its drawing and pause or resume its views.</summary>
    internal void Show(bool visible)
    {
        bool hide = !visible;
        m_hidden = hide;
        foreach (var (obj, layer) in m_parts)
        {
            if (!obj.IsDestroyed) obj.Layer = hide ? HIDDEN_LAYER : layer;
        }
        Pause(hide);
    }

    void Pause(bool pause)
    {
        foreach (var view in m_paused)
        {
            if (view.IsDestroyed || view.Enabled == !pause) continue;
            view.Enabled = !pause;
            // Views resumed now only run next frame; the bar is drawn this one, so it takes its place at once.
            if (!pause && view is UnitHealthBar bar) bar.Refresh();
        }
    }

    /// <summary>Whether the segment from the eye to the point passes through the sphere at the origin.</summary>
    public static bool IsBehindGlobe(Vector3 eye, Vector3 point, float radius)
    {
        var d = point - eye;
        float length = d.Length();
        if (length < 1e-6f || eye.LengthSquared() <= radius * radius) return false;
        var dir = d / length;
        float along = -Vector3.Dot(eye, dir);
        float missSquared = eye.LengthSquared() - along * along;
        if (missSquared >= radius * radius) return false;
        float entry = along - MathF.Sqrt(radius * radius - missSquared);
        return entry > 0f && entry < length;
    }
}
