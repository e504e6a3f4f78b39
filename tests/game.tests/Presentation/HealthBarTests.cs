/*
 * Checks the health bars above units and the health panel of a base. Both views read CHealth from
 * the entity set on an EcsEntityLink, so a test changes the entity, runs a frame and then looks at
 * the bar, fill or name. Rig holds the scene for the single-bar tests, while the walk test builds
 * many bars of its own and works out the expected state of each after every frame. Bars are
 * expected at a fixed distance straight out from the globe's centre, which is the world origin,
 * and turned like the camera.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;
using Spherefront.Engine.UI;

namespace Spherefront.Game.Tests.Presentation;

public class HealthBarTests
{
    /// <summary>
    /// One unit with a bar 0.5 above it, an image as fill and a main camera. No frame has run when
    /// the constructor returns, so a test can still change the view's fields or the health before
    /// the view first updates.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public EngineRuntime Runtime { get; } = GameTestRuntime.Create();
        public EcsWorld World { get; } = new();
        public EcsEntity Entity { get; }
        public SceneObject Unit { get; }
        public Transform Bar { get; }
        public Image Fill { get; }
        public Camera Camera { get; }

        public Rig(Vector3 position, Quaternion rotation, bool showWhenFull = false, float max = 10f)
        {
            var cameraObject = new SceneObject("Camera");
            // The camera is turned by an uneven angle so that a bar left at its default rotation
            // cannot pass for one that faces the camera.
            cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 0f, -20f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f));
            Camera = cameraObject.AddComponent<Camera>();
            Camera.IsMain = true;

            Entity = World.NewEntity();
            Entity.Get<CHealth>().Init(max, true);
            Unit = new SceneObject("Unit");
            Unit.Transform.SetPositionAndRotation(position, rotation);
            var bar = new SceneObject("Bar", Unit.Transform);
            bar.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            Bar = bar.Transform;
            Fill = new SceneObject("Fill", Bar).AddComponent<Image>();
            var view = Unit.AddComponent<UnitHealthBar>();
            view.UnitCenter = Unit.Transform;
            view.HealthBarCenter = Bar;
            view.FillImage = Fill;
            view.ShowWhenFullHealth = showWhenFull;
            Unit.GetEcsEntityLink(true)!.entity = Entity;
        }

        public void Dispose() => Runtime.Dispose();
    }

    // Many bars in one walk, their units moving and taking damage, bars paused and resumed and units destroyed
    // (which moves the walk's slots about): after every frame each running bar is shown, placed, turned and filled
    // as that bar alone would be, and a paused one stays where it was on its unit.
    [Fact]
    public void The_walk_over_every_bar_places_each_as_its_own_late_update_did()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var rng = new Random(17);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 0f, -20f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f));
        var bars = new List<(UnitHealthBar View, EcsEntity Entity, Transform Bar, Image Fill)>();
        for (int i = 0; i < 16; i++)
        {
            var entity = world.NewEntity();
            entity.Get<CHealth>().Init(10f, true);
            var unit = new SceneObject("Unit" + i);
            unit.Transform.Position = Vector3.Normalize(new Vector3(i - 8f, 3f, 1f)) * 5f;
            var bar = new SceneObject("Bar", unit.Transform).Transform;
            // Each bar gets a distance of its own, from 0.4 to 0.55, so a bar placed with another
            // one's data shows up as an error.
            bar.LocalPosition = new Vector3(0f, 0.4f + i * 0.01f, 0f);
            var fill = new SceneObject("Fill", bar).AddComponent<Image>();
            var view = unit.AddComponent<UnitHealthBar>();
            view.UnitCenter = unit.Transform;
            view.HealthBarCenter = bar;
            view.FillImage = fill;
            unit.GetEcsEntityLink(true)!.entity = entity;
            bars.Add((view, entity, bar, fill));
        }
        runtime.RunFrame();
        // Worked out once while the list is complete: the distance comes from the index, and
        // indices shift as soon as a bar is removed.
        var distances = bars.ToDictionary(b => b.View, b => 0.4f + bars.IndexOf(b) * 0.01f);
        for (int frame = 0; frame < 150; frame++)
        {
            // Taken before the units move. The position is the local one, because a paused bar
            // still travels with its unit and only its place relative to the unit stays fixed.
            var before = bars.ToDictionary(b => b.View, b => (b.Bar.LocalPosition, b.Bar.SceneObject.ActiveSelf, b.Fill.FillAmount));
            foreach (var (view, entity, bar, fill) in bars)
            {
                var t = view.Transform;
                t.Position = Vector3.Normalize(t.Position + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 0.3f) * 5f;
                // One hit takes a bar from 10 to 9.3, well below the limit for showing it. Hits
                // stop once the health is 1 or less, so no unit reaches zero.
                if (rng.Next(6) == 0 && entity.Get<CHealth>().current > 1f) entity.Get<CHealth>().DealDamage(0.7f);
                if (rng.Next(20) == 0) view.Enabled = !view.Enabled;
            }
            // Falls on frames 39, 79 and 119, which leaves 13 of the 16 bars.
            if (frame % 40 == 39)
            {
                var gone = bars[rng.Next(bars.Count)];
                Objects.DestroyImmediate(gone.View.SceneObject);
                bars.Remove(gone);
            }
            runtime.RunFrame();
            foreach (var (view, entity, bar, fill) in bars)
            {
                if (!view.Enabled)
                {
                    Assert.Equal(before[view], (bar.LocalPosition, bar.SceneObject.ActiveSelf, fill.FillAmount));
                    continue;
                }
                var health = entity.Get<CHealth>();
                bool damaged = UnitHealthBar.IsDamaged(health);
                Assert.Equal(damaged, bar.SceneObject.ActiveSelf);
                // Undamaged units have their bar switched off, so its place, rotation and fill are
                // not compared.
                if (!damaged) continue;
                var c = view.Transform.Position;
                Assert.True(Vector3.Distance(c + Vector3.Normalize(c) * distances[view], bar.Position) < 1e-4f, $"{view.Name}: bar at {bar.Position}");
                // A quaternion and its negative are the same rotation, hence the absolute value:
                // close to 1 means both point the same way.
                Assert.True(MathF.Abs(Quaternion.Dot(camera.Transform.Rotation, bar.Rotation)) > 0.99999f);
                Assert.Equal(health.percentage, fill.FillAmount);
            }
        }
        Assert.Contains(bars, b => b.Bar.SceneObject.ActiveSelf);
        world.Destroy();
    }

    [Fact]
    public void An_undamaged_unit_shows_no_bar_until_its_first_damage()
    {
        using var rig = new Rig(new Vector3(0f, -5f, 0f), Quaternion.Identity);
        rig.Runtime.RunFrame();
        Assert.False(rig.Bar.SceneObject.ActiveSelf);

        // 9.991 of 10 is 0.9991, still not below 0.999, so the bar stays off. The next hit leaves
        // 7.991, and the fill of 0.7991 shows that the small damage was counted too.
        rig.Entity.Get<CHealth>().DealDamage(0.009f);
        rig.Runtime.RunFrame();
        Assert.False(rig.Bar.SceneObject.ActiveSelf);

        rig.Entity.Get<CHealth>().DealDamage(2f);
        rig.Runtime.RunFrame();
        Assert.True(rig.Bar.SceneObject.ActiveSelf);
        Assert.Equal(0.7991f, rig.Fill.FillAmount, 4);
    }

    [Fact]
    public void With_show_when_full_the_bar_is_there_from_the_start()
    {
        using var rig = new Rig(new Vector3(0f, 5f, 0f), Quaternion.Identity, showWhenFull: true);
        rig.Runtime.RunFrame();
        Assert.True(rig.Bar.SceneObject.ActiveSelf);
        Assert.Equal(1f, rig.Fill.FillAmount, 4);
    }

    /// <summary>
    /// 9.995 / 10 = 0.9995 is still full, while 9.98 / 10 = 0.998 is damaged. A maximum of 0.001 or
    /// 0 never counts as damaged, even with no health left.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, false)]
    [InlineData(9.995f, 10f, false)]
    [InlineData(9.98f, 10f, true)]
    [InlineData(0f, 0.001f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 10f, true)]
    public void Damaged_means_a_real_maximum_and_less_than_999_thousandths(float current, float max, bool damaged)
    {
        Assert.Equal(damaged, UnitHealthBar.IsDamaged(new CHealth { current = current, max = max }));
    }

    [Fact]
    public void A_bar_keeps_its_height_straight_out_from_the_globe_whatever_the_unit_faces_and_turns_to_the_camera()
    {
        // A unit on the far side, lying on its side: its own up is not the globe's.
        var position = Vector3.Normalize(new Vector3(1f, -0.5f, 2f)) * 5f;
        using var rig = new Rig(position, Quaternion.CreateFromYawPitchRoll(0.4f, 1.2f, 0.7f), showWhenFull: true);
        // Measured when the view starts, from where the editor put it.
        float distance = Vector3.Distance(rig.Unit.Transform.Position, rig.Bar.Position);
        rig.Runtime.RunFrame();
        var expected = position + Vector3.Normalize(position) * distance;
        Assert.True(Vector3.Distance(expected, rig.Bar.Position) < 1e-4f, $"bar at {rig.Bar.Position}, expected {expected}");
        var q = rig.Bar.Rotation;
        var c = rig.Camera.Transform.Rotation;
        Assert.True(MathF.Abs(Quaternion.Dot(q, c)) > 0.9999f);

        // The distance of 0.5 measured at the start is kept, not measured again: with the unit at
        // height 6 the bar belongs at 6.5.
        rig.Unit.Transform.Position = new Vector3(0f, 6f, 0f);
        rig.Runtime.RunFrame();
        Assert.True(Vector3.Distance(new Vector3(0f, 6f + distance, 0f), rig.Bar.Position) < 1e-4f);
    }

    [Fact]
    public void A_mesh_bar_grows_along_its_x_with_the_health()
    {
        using var rig = new Rig(new Vector3(0f, -5f, 0f), Quaternion.Identity);
        var view = rig.Unit.GetComponent<UnitHealthBar>()!;
        // Without an image the health goes to FillBar's x scale: 10 - 7.5 leaves 2.5, and 2.5 / 10
        // = 0.25.
        view.FillImage = null;
        var pivot = new SceneObject("Pivot", rig.Bar).Transform;
        view.FillBar = pivot;
        rig.Entity.Get<CHealth>().DealDamage(7.5f);
        rig.Runtime.RunFrame();
        Assert.Equal(new Vector3(0.25f, 1f, 1f), pivot.LocalScale);
    }

    [Fact]
    public void A_zero_maximum_shows_an_empty_fill()
    {
        // A zero maximum counts as undamaged, so showWhenFull is needed to have the bar shown at
        // all. The fill is set to 0.5 first, so the 0 must come from the view, and not as NaN from
        // 0 / 0.
        using var rig = new Rig(new Vector3(0f, -5f, 0f), Quaternion.Identity, showWhenFull: true, max: 0f);
        rig.Fill.FillAmount = 0.5f;
        rig.Runtime.RunFrame();
        Assert.Equal(0f, rig.Fill.FillAmount);
    }

    [Fact]
    public void The_base_panel_waits_for_the_player_then_shows_its_name_once_and_follows_the_health()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var baseObject = new SceneObject("Base");
        var link = baseObject.GetEcsEntityLink(true)!;
        link.SetAutoDestroy(false);
        var name = new SceneObject("Name").AddComponent<Text>();
        name.Value = "ENEMY";
        var fill = new SceneObject("Fill").AddComponent<Image>();
        var view = new SceneObject("Panel").AddComponent<BaseHealthUi>();
        view.EntityLink = link;
        view.PlayerName = name;
        view.ImageFill = fill;

        // The link has no entity yet, so the panel must leave the text it was given alone.
        runtime.RunFrame();
        Assert.False(view.Initialised);
        Assert.Equal("ENEMY", name.Value);

        var entity = world.NewEntity();
        entity.Get<CPlayer>().name = "Rogue";
        entity.Get<CHealth>().Init(100f, false);
        // Linked only after the name and health are set, because the panel reads the name once, in
        // the first frame that finds an entity.
        link.entity = entity;
        runtime.RunFrame();
        Assert.True(view.Initialised);
        Assert.Equal("Rogue", name.Value);

        // The new name must not appear, while the health is read again: 100 - 100 empties the
        // fill.
        entity.Get<CPlayer>().name = "Other";
        entity.Get<CHealth>().DealDamage(100f);
        runtime.RunFrame();
        Assert.Equal("Rogue", name.Value);
        Assert.Equal(0f, fill.FillAmount);
    }
}
