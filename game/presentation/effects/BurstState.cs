using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Rendering;

namespace Game.Presentation;

/// <summary>Where an <see cref="EffectBurst"/> is in its life and what it grows and fades, for the walk over every burst.</summary>
public struct BurstState : IViewState
{
    public EffectBurst? owner;
    public Transform? transform;
    public List<(Material material, Color color)>? materials;
    public float elapsed;
    public float lifetime;
    public float startScale;
    public float endScale;
    public float rise;
    public float startAlpha;
    public Vector3 baseScale;
    public Vector3 basePosition;
    public int joinedFrame;

    public readonly ViewComponent? Owner => owner;

    public int JoinedFrame { readonly get => joinedFrame; set => joinedFrame = value; }

    /// <summary>One frame of its life; true when the life has just ended.</summary>
    public bool Advance(float deltaTime)
    {
        if (elapsed > lifetime) return false;
        elapsed += deltaTime;
        float t = lifetime <= 0f ? 1f : Math.Clamp(elapsed / lifetime, 0f, 1f);
        Apply(t);
        return t >= 1f;
    }

    public readonly void Apply(float t)
    {
        float eased = Easing.Evaluate(Ease.OutQuad, t);
        float scale = startScale + (endScale - startScale) * eased;
        var at = transform!;
        at.LocalScale = baseScale * scale;
        if (rise != 0f)
        {
            at.LocalPosition = basePosition + Vector3.Transform(Vector3.UnitY, at.LocalRotation) * (rise * eased);
        }
        float alpha = startAlpha * (1f - t * t);
        foreach (var (material, color) in materials!)
        {
            material.Color = color with { A = color.A * alpha };
        }
    }
}
