/*
 * Tests the colour flash a unit shows when its health drops. The rig links an entity with health
 * to a view on a unit and runs one frame, so the view has seen the starting health. The tests then
 * change the health and call the view's step by hand with chosen times, which makes the flash
 * strength exactly predictable. The view compares the health with what it saw before, so a change
 * has to come before the step meant to notice it.
 */
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Rendering;

namespace Spherefront.Game.Tests.Presentation;

public sealed class DamageFlashTests
{
    static readonly Color s_body = new(0.2f, 0.4f, 0.8f);
    static readonly Color s_flash = new(1f, 0f, 0f);

    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the runtime exists by the time
        /// the scene objects are created.
        /// </summary>
        public readonly EngineRuntime Runtime = GameTestRuntime.Create();
        public readonly EcsWorld World = new();
        public readonly EcsEntity Entity;
        public readonly PlayerDamageIndication View;
        public readonly MeshRenderer Renderer;
        public readonly MeshRenderer Other;

        public Rig()
        {
            var unit = new SceneObject("Unit");
            var shared = new Material(s_body);
            Renderer = new SceneObject("Body", unit.Transform).AddComponent<MeshRenderer>();
            Renderer.SharedMaterial = shared;
            // Another unit on the same material must not flash with this one.
            Other = new SceneObject("Other Unit").AddComponent<MeshRenderer>();
            Other.SharedMaterial = shared;
            Entity = World.NewEntity();
            Entity.Get<CHealth>().Init(100f, false);
            unit.GetEcsEntityLink(true)!.entity = Entity;
            View = unit.AddComponent<PlayerDamageIndication>();
            View.DamagedColor = s_flash;
            View.DamagedColorDuration = 0.4f;
            // Full strength at the hit, none halfway through, stretched over the duration.
            View.DamagedColorImpact = AnimationCurve.Linear(0f, 1f, 2f, 0f);
            Runtime.RunFrame();
        }

        public ref CHealth Health => ref Entity.Get<CHealth>();
        /// <summary>
        /// Reads through the renderer's current material, so it also sees the colour if the view
        /// has given the renderer a different material. Other shows whether the shared one was
        /// touched.
        /// </summary>
        public Color Color => Renderer.SharedMaterial.Color;

        public void Dispose()
        {
            World.Destroy();
            Runtime.Dispose();
        }
    }

    /// <summary>
    /// Compares to three decimals, as blended colours carry rounding errors; alpha is not compared.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
    }

    [Fact]
    public void The_first_frame_and_healing_do_not_flash()
    {
        using var rig = new Rig();
        rig.View.Step(0.1f);
        Assert.Empty(rig.View.TimesLeft);
        Near(s_body, rig.Color);

        // The health drops first to leave room for healing. That flash is spent by the 0.5 second
        // step, longer than its 0.4, so anything left after the rise to 90 would come from the
        // healing.
        rig.Health.current = 60f;
        rig.View.Step(0.1f);
        rig.View.Step(0.5f);
        rig.Health.current = 90f;
        rig.View.Step(0.1f);
        Assert.Empty(rig.View.TimesLeft);
        Near(s_body, rig.Color);
    }

    [Fact]
    public void A_hit_flashes_along_the_stretched_curve_and_the_colour_comes_back_the_frame_after_it_ends()
    {
        using var rig = new Rig();
        rig.Health.current = 80f;
        // The step that notices the hit shows full strength and does not age the new flash by its
        // own 0.05 seconds.
        rig.View.Step(0.05f);
        Near(s_flash, rig.Color);
        Near(s_body, rig.Other.SharedMaterial.Color);

        rig.View.Step(0.1f);
        // 0.1 s into a 0.4 s flash is a quarter of the curve: strength 0.75.
        Near(Color.Lerp(s_body, s_flash, 0.75f), rig.Color);

        // 0.1 + 0.3 uses up the 0.4 seconds, and this same step drops the flash and restores the
        // body colour.
        rig.View.Step(0.3f);
        Assert.Empty(rig.View.TimesLeft);
        Near(s_body, rig.Color);
    }

    [Fact]
    public void Overlapping_hits_show_the_strongest_flash()
    {
        using var rig = new Rig();
        rig.Health.current = 80f;
        rig.View.Step(0.05f);
        rig.View.Step(0.2f);
        // 0.2 of 0.4 seconds is halfway along the curve, so the strength is 0.5.
        Assert.Equal(0.5f, rig.View.CurrentStrength(), 3);

        rig.Health.current = 70f;
        rig.View.Step(0.05f);
        Assert.Equal(2, rig.View.TimesLeft.Count);
        Near(s_flash, rig.Color);

        rig.View.Step(0.1f);
        // The first flash is now 0.35 seconds old with strength 0.125, the second 0.1 seconds old
        // with 0.75. The result is the larger one; a sum would give 0.875.
        Assert.Equal(0.75f, rig.View.CurrentStrength(), 3);
    }

    /// <summary>
    /// No step follows the disabling, so the view has to clean up at that moment rather than in its
    /// next update.
    /// </summary>
    [Fact]
    public void Disabling_the_view_ends_its_flashes_and_restores_the_colours()
    {
        using var rig = new Rig();
        rig.Health.current = 50f;
        rig.View.Step(0.05f);
        rig.View.Enabled = false;
        Assert.Empty(rig.View.TimesLeft);
        Near(s_body, rig.Color);
    }
}
