/*
 * Each update measures the distance from this object to a camera and overwrites the object's local
 * scale with a uniform value from GetScale. GetScale reads only the configured range and curve, so
 * it can be called with any distance.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Rendering;

namespace Game.Presentation;

/// <summary>Grows a marker with its distance from the camera so it stays readable far away.</summary>
public sealed class ScaleWithCameraDistance : ViewComponent
{
    Camera? m_customCamera;
    /// <summary>Scale shape over the distance range: the range maps onto the curve's whole length.</summary>
    AnimationCurve m_scaleToDistance = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    float m_minDistance;
    float m_maxDistance = 100f;
    float m_minScale = 1f;
    float m_maxScale = 2.5f;
    Transform? m_transform;

    public Camera? CustomCamera { get => m_customCamera; set => m_customCamera = value; }
    public AnimationCurve ScaleToDistance { get => m_scaleToDistance; set => m_scaleToDistance = value ?? AnimationCurve.Linear(0f, 0f, 1f, 1f); }
    public float MinDistance { get => m_minDistance; set => m_minDistance = value; }
    public float MaxDistance { get => m_maxDistance; set => m_maxDistance = value; }
    public float MinScale { get => m_minScale; set => m_minScale = value; }
    public float MaxScale { get => m_maxScale; set => m_maxScale = value; }

    protected override void Awake()
    {
        m_transform = Transform;
        m_customCamera ??= Camera.Main;
    }

    protected override void Update()
    {
        // Looked up again because Awake may have run before a main camera existed.
        var camera = m_customCamera ?? Camera.Main;
        if (camera == null || m_transform == null) return;
        float s = GetScale(Vector3.Distance(m_transform.Position, camera.Transform.Position));
        m_transform.LocalScale = new Vector3(s);
    }

    public float GetScale(float distance)
    {
        // The two end checks leave only distances strictly inside the range, so the curve gets a
        // positive length even when the limits are equal or swapped.
        if (distance <= m_minDistance) return m_minScale;
        if (distance >= m_maxDistance) return m_maxScale;
        // With the defaults, distance 50 is halfway along the linear curve: shaped is 0.5 and the
        // scale is 1 + 1.5 * 0.5 = 1.75.
        float shaped = m_scaleToDistance.EvaluateCustom(distance - m_minDistance, m_maxDistance - m_minDistance);
        return m_minScale + (m_maxScale - m_minScale) * shaped;
    }
}
