namespace Spherefront.Engine.Motion;

/// <summary>
/// A camera pose and lens that a <see cref="CameraBrain"/> hands to the engine camera while this is the live
/// one (the enabled virtual camera of highest <see cref="Priority"/>; among equals the one enabled last).
/// Each update runs the aim stage, then the body stage, and moves this object to the result; without a
/// stage the object's own rotation or position is kept.
/// </summary>
public sealed class VirtualCamera : ViewComponent
{
    [DoNotCopy] internal long m_activation;
    [DoNotCopy] int m_updatedFrame = -1;

    public int Priority { get; set; } = 10;
    public CameraLens Lens { get; set; } = new();
    /// <summary>What the body stage follows.</summary>
    public Transform? Follow { get; set; }
    public CameraAimStage? Aim { get; set; }
    public CameraBodyStage? Body { get; set; }
    /// <summary>The pose of the last update.</summary>
    public CameraState State { get; private set; }

    public bool IsLive => Runtime is { } rt && VirtualCameraRegistry.Of(rt).Live == this;

    /// <summary>The live virtual camera of the current runtime, or null.</summary>
    public static VirtualCamera? LiveCamera => EngineRuntime.Current is { } rt ? VirtualCameraRegistry.Of(rt).Live : null;

    // Stages and lens are plain objects a copy would otherwise share with its template.
    protected override void OnCopied(Component source)
    {
        Lens = Lens.Clone();
        Aim = Aim?.Clone();
        Body = Body?.Clone();
    }

    protected override void OnEnable() => VirtualCameraRegistry.Of(Runtime!).Add(this);
    protected override void OnDisable() => VirtualCameraRegistry.Of(Runtime!).Remove(this);

    /// <summary>Like <see cref="UpdateState"/>, but only the first call in a frame moves the camera (several brains may show it).</summary>
    internal CameraState UpdateForFrame(int frame, float deltaTime)
    {
        if (m_updatedFrame == frame) return State;
        m_updatedFrame = frame;
        return UpdateState(deltaTime);
    }

    /// <summary>Runs the stages for a frame of <paramref name="deltaTime"/> seconds and places this object at the result.</summary>
    public CameraState UpdateState(float deltaTime)
    {
        var t = Transform;
        var state = new CameraState(t.Position, t.Rotation);
        Aim?.Mutate(this, ref state, deltaTime);
        Body?.Mutate(this, ref state, deltaTime);
        t.SetPositionAndRotation(state.Position, state.Rotation);
        State = state;
        return state;
    }
}
