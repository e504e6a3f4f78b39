using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Platform;

namespace Game.Simulation;

/// <summary>
/// Feeds the globe drag into the camera's "Mouse X" / "Mouse Y" axes while the battle runs, and restarts
/// the battle on R.
/// </summary>
public sealed class SLocalPlayerCameraControls : IEcsInitSystem, IEcsRunSystem, IEcsPostDestroySystem
{
    /// <summary>Canvas units of drag in one frame that make one axis unit.</summary>
    public const float DRAG_PER_AXIS_UNIT = 25f;

    // Injected with the rest of the battle; the config and the filter are kept for views that extend the controls.
#pragma warning disable CS0414, IDE0051
    SimulationConfig m_config = null!;
    InterfaceLinking m_interface = null!;
    EcsFilter<CLocalPlayer, CPlayer> m_localPlayers = null!;
#pragma warning restore CS0414, IDE0051
    Vector2 m_lastFrameDiff;
    Func<string, float>? m_oldAxisDelegate;
    EngineRuntime? m_runtime;

    public Vector2 LastFrameDiff => m_lastFrameDiff;

    /// <summary>Whether R reopens the battle.</summary>
    public bool RestartKey { get; init; } = true;

    public void Init()
    {
        m_runtime = EngineRuntime.CurrentOrThrow;
        m_oldAxisDelegate = CameraRigInput.AxisProvider;
        CameraRigInput.AxisProvider = GetAxis;
    }

    public void Run()
    {
        var joystick = m_interface.cameraJoystick;
        m_lastFrameDiff = (joystick?.lastFrameDelta ?? Vector2.Zero) / DRAG_PER_AXIS_UNIT * 1f;
        if (RestartKey && Input.GetKeyDown(Key.R))
        {
            if (Services.Get<IBattleRestart>() is { } restart) restart.Reopen();
            else Log.Warning("No battle restart is registered; R does nothing.");
        }
    }

    public float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => m_lastFrameDiff.X,
        "Mouse Y" => m_lastFrameDiff.Y,
        _ => (m_runtime ?? EngineRuntime.CurrentOrThrow).Input.GetAxis(axisName),
    };

    public void PostDestroy()
    {
        CameraRigInput.AxisProvider = m_oldAxisDelegate;
        m_oldAxisDelegate = null;
    }
}
