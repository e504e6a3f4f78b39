using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Presentation;

/// <summary>
/// Every enabled <see cref="GlobeHorizonCulling"/> of a runtime checked against the main camera in one walk: the
/// camera is looked up once, and a unit's culling is touched only when its side of the horizon changes.
/// </summary>
internal sealed class HorizonCheck : ViewWalk<HorizonState>
{
    Vector3 m_eye;

    HorizonCheck(EngineRuntime runtime) : base(runtime, "[Horizon culling]") { }

    public static HorizonCheck Of(EngineRuntime runtime) => runtime.GetOrAddService(rt => new HorizonCheck(rt));

    public void Step()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        m_eye = camera.Transform.Position;
        Walk();
    }

    protected override void Run(ref HorizonState state)
    {
        bool hide = GlobeHorizonCulling.IsBehindGlobe(m_eye, state.transform!.Position, state.radius * GlobeHorizonCulling.RADIUS_MARGIN);
        if (hide == state.hidden) return;
        state.hidden = hide;
        state.owner!.Show(!hide);
    }

    protected override ViewComponent AddDriver(SceneObject holder)
    {
        var driver = holder.AddComponent<HorizonCheckDriver>();
        driver.m_check = this;
        return driver;
    }
}
