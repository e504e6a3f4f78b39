using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>
/// Reports whether the unit's ground trigger overlaps the globe. Unit spawning hands it the level's
/// globe collider; contacts with anything else are ignored.
/// </summary>
public sealed class GroundDetector : ViewComponent, ITriggerHandler, IGlobeColliderView
{
    bool m_touchesTheGround;
    Collider? m_globeCollider;

    public Collider? GlobeCollider
    {
        get => m_globeCollider;
        set => m_globeCollider = value;
    }

    public bool TouchesTheGround => m_touchesTheGround;

    public void OnTriggerEnter(Collider other) => Touch(other);

    public void OnTriggerStay(Collider other) => Touch(other);

    public void OnTriggerExit(Collider other)
    {
        if (IsGlobe(other))
        {
            m_touchesTheGround = false;
        }
    }

    void Touch(Collider other)
    {
        if (IsGlobe(other))
        {
            m_touchesTheGround = true;
        }
    }

    bool IsGlobe(Collider other) => m_globeCollider != null && ReferenceEquals(other, m_globeCollider);
}
