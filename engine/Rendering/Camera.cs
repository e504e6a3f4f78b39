using System.Numerics;
using Spherefront.Engine.Physics;

namespace Spherefront.Engine.Rendering;

/// <summary>
/// Looks along its transform's forward (+Z) with up +Y. View and projection are left-handed
/// System.Numerics matrices (row vectors, depth 0 at near to 1 at far). Screen points are pixels
/// with y down, the way <see cref="InputState.PointerPosition"/> reports them.
/// </summary>
public sealed class Camera : ViewComponent
{
    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Colour the view is cleared to; null clears depth only and draws over earlier cameras.</summary>
    public Color? ClearColor { get; set; } = new Color(0.05f, 0.06f, 0.1f);
    /// <summary>Lower depths draw first.</summary>
    public float Depth { get; set; }
    /// <summary>Normalised screen rectangle (x, y, width, height) with y down.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Marks the camera <see cref="Main"/> answers with.</summary>
    public bool IsMain { get; set; }

    /// <summary>The current runtime's first enabled camera marked main, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var rt = EngineRuntime.Current;
            return rt == null ? null : RenderWorld.Of(rt).MainCamera;
        }
    }

    protected override void OnEnable() => RenderWorld.Of(Runtime!).Add(this);
    protected override void OnDisable() => RenderWorld.Of(Runtime!).Remove(this);

    ScreenState ScreenOrThrow => (Runtime ?? throw new InvalidOperationException("the camera's object has no runtime")).Screen;

    /// <summary>Width over height of the camera's part of the screen.</summary>
    public float Aspect
    {
        get
        {
            var s = ScreenOrThrow;
            float w = s.Width * Viewport.Z, h = s.Height * Viewport.W;
            return h > 0 ? w / h : 1f;
        }
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + t.Forward, t.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float aspect = Aspect;
            if (Orthographic)
                return Matrix4x4.CreateOrthographicLeftHanded(2 * OrthographicSize * aspect, 2 * OrthographicSize, NearClip, FarClip);
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(FieldOfView, 0.01f, 179f) * (MathF.PI / 180f), aspect, NearClip, FarClip);
        }
    }

    /// <summary>A ray from the near plane through a screen pixel (y down) into the scene.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var ndc = PixelToNdc(pixel);
        var t = Transform;
        var rot = t.Rotation;
        if (Orthographic)
        {
            float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
            var local = new Vector3(ndc.X * halfW, ndc.Y * halfH, NearClip);
            return new Ray(t.Position + Vector3.Transform(local, rot), t.Forward);
        }
        float tan = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        var dir = new Vector3(ndc.X * tan * Aspect, ndc.Y * tan, 1f);
        return new Ray(t.Position + Vector3.Transform(dir * NearClip, rot), Vector3.Transform(Vector3.Normalize(dir), rot));
    }

    /// <summary>Pixel position (y down) of a world point, with Z the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        Vector2 ndc;
        if (Orthographic) ndc = new Vector2(v.X / (OrthographicSize * Aspect), v.Y / OrthographicSize);
        else
        {
            float tan = MathF.Tan(FieldOfView * (MathF.PI / 360f));
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            ndc = new Vector2(v.X / (z * tan * Aspect), v.Y / (z * tan));
        }
        var s = ScreenOrThrow;
        var vp = Viewport;
        float x = (vp.X + (ndc.X + 1) * 0.5f * vp.Z) * s.Width;
        float y = (vp.Y + (1 - ndc.Y) * 0.5f * vp.W) * s.Height;
        return new Vector3(x, y, v.Z);
    }

    Vector2 PixelToNdc(Vector2 pixel)
    {
        var s = ScreenOrThrow;
        var vp = Viewport;
        float vx = (pixel.X / Math.Max(1, s.Width) - vp.X) / vp.Z;
        float vy = (pixel.Y / Math.Max(1, s.Height) - vp.Y) / vp.W;
        return new Vector2(vx * 2 - 1, 1 - vy * 2);
    }
}
