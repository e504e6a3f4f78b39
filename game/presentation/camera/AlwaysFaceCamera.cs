using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Presentation;

/// <summary>Keeps a marker's front turned to the camera, upright along the world's vertical axis.</summary>
public sealed class AlwaysFaceCamera : ViewComponent
{
    Camera? m_customCamera;
    Transform? m_transform;

    public Camera? CustomCamera { get => m_customCamera; set => m_customCamera = value; }

    protected override void Awake()
    {
        m_transform = Transform;
        m_customCamera ??= Camera.Main;
    }

    protected override void LateUpdate()
    {
        var camera = m_customCamera ?? Camera.Main;
        if (camera == null || m_transform == null) return;
        var towards = camera.Transform.Position - m_transform.Position;
        if (towards.LengthSquared() < 1e-12f) return;
        // Looking at the camera and then turning round puts the front (-forward) toward it.
        m_transform.Rotation = Rotations.LookRotation(-Vector3.Normalize(towards), Vector3.UnitY);
    }
}
