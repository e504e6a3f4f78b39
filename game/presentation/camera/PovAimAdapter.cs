using Spherefront.Engine.Motion;

namespace Game.Presentation;

/// <summary>The camera rig's point-of-view aim as the battle's systems see it.</summary>
internal sealed class PovAimAdapter : IPovAimStage
{
    readonly PovAim m_aim;

    public PovAimAdapter(PovAim aim) => m_aim = aim;

    public PovAim Aim => m_aim;

    public float VerticalAxisMaxSpeed
    {
        get => m_aim.VerticalAxis.MaxSpeed;
        set => m_aim.VerticalAxis.MaxSpeed = value;
    }
}
