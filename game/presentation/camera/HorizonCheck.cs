using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Presentation;

/// <summary>Where one <see cref="GlobeHorizonCulling"/> stands and what it last decided, for the walk over all of them.</summary>
internal struct HorizonState
{
    public GlobeHorizonCulling? owner;
    public Transform? transform;
    public float radius;
    public bool hidden;
}

/// <summary>
/// Every enabled <see cref="GlobeHorizonCulling"/> of a runtime checked against the main camera in one walk: the
/// camera is looked up once, and a unit's culling is touched only when its side of the horizon changes.
/// </summary>
internal sealed class HorizonCheck : ViewWalk<HorizonState>
{
    HorizonCheck(EngineRuntime runtime) : base(runtime, "[Horizon culling]") { }

    public static HorizonCheck Of(EngineRuntime runtime) => runtime.GetOrAddService(rt => new HorizonCheck(rt));

    public void Step()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var eye = camera.Transform.Position;
        // Cullings that join meanwhile are checked from the next frame, as the engine starts late updates then.
        int count = Count;
        for (int i = 0; i < count && i < Count; i++)
        {
            ref var s = ref At(i);
            bool hide = GlobeHorizonCulling.IsBehindGlobe(eye, s.transform!.Position, s.radius * GlobeHorizonCulling.RADIUS_MARGIN);
            if (hide == s.hidden) continue;
            s.hidden = hide;
            var owner = s.owner!;
            try
            {
                owner.Show(!hide);
            }
            catch (Exception ex)
            {
                owner.ReportFailure(ex);
            }
        }
    }

    protected override void Moved(ref HorizonState state, int slot) => state.owner!.m_slot = slot;

    protected override ViewComponent AddDriver(SceneObject holder)
    {
        var driver = holder.AddComponent<HorizonCheckDriver>();
        driver.m_check = this;
        return driver;
    }
}
