using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>
/// Reports whether the unit touches the globe. Unit spawning hands it the level's globe collider; contacts
/// with anything else are ignored. With a <see cref="SensorRadius"/> it needs no trigger: a sphere of that
/// radius on the unit's body is tested against the globe's sphere as the last physics step would have tested
/// a trigger of that size, with the same answer; otherwise a trigger on the unit reports the overlap.
/// </summary>
public sealed class GroundDetector : ViewComponent, ITriggerHandler, IGroundDetectorView
{
    bool m_touchesTheGround;
    Collider? m_globeCollider;
    [DoNotCopy] Rigidbody? m_body;

    public Collider? GlobeCollider
    {
        get => m_globeCollider;
        set => m_globeCollider = value;
    }

    /// <summary>Radius of the sphere tested against a spherical globe; 0 leaves the test to a trigger.</summary>
    public float SensorRadius { get; set; }

    public bool TouchesTheGround
    {
        get
        {
            if (SensorRadius > 0f && m_globeCollider is SphereCollider globe)
            {
                m_body ??= GetComponent<Rigidbody>();
                return m_body != null && globe.TouchedAtLastStep(m_body, SensorRadius);
            }
            return m_touchesTheGround;
        }
    }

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
