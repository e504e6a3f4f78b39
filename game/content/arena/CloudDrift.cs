using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// Turns the clouds slowly around the globe's axis. A cloud that passes in front of the globe, where it would
/// hide the units below it, fades out and comes back as it drifts off the globe's edge.
/// </summary>
internal sealed class CloudDrift : ViewComponent
{
    /// <summary>The radius a cloud must not cover: the globe with its flying units.</summary>
    public float CoveredRadius { get; set; } = 6.4f;
    public float Speed { get; set; } = 3f;

    MeshRenderer[] m_clouds = [];

    protected override void Start() => m_clouds = SceneObject.GetComponentsInChildren<MeshRenderer>().ToArray();

    protected override void Update() =>
        Transform.Rotation = Quaternion.Concatenate(Transform.Rotation,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * MathF.PI / 180f * Time.DeltaTime));

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera) return;
        var eye = camera.Transform.Position;
        float distance = eye.Length();
        if (distance <= CoveredRadius) return;
        // The globe's outline as seen from the camera, and a margin over which a cloud fades.
        float disk = MathF.Asin(CoveredRadius / distance);
        float fade = disk * 0.25f;
        foreach (var renderer in m_clouds)
        {
            var p = renderer.Transform.Position;
            var toCloud = p - eye;
            float alpha = 1f;
            // Only a cloud nearer than the globe's centre can hide what stands on the globe.
            if (Vector3.Dot(toCloud, -eye) > 0f && toCloud.Length() < distance)
            {
                float cos = Vector3.Dot(Vector3.Normalize(toCloud), -eye / distance);
                float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f));
                alpha = Math.Clamp((angle - disk) / fade, 0f, 1f);
            }
            var material = renderer.Material;
            material.Transparent = alpha < 0.999f;
            material.Color = material.Color.WithAlpha(alpha);
            renderer.Enabled = alpha > 0.01f;
        }
    }
}
