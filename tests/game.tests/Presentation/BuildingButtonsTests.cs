/*
 * Checks what happens when a factory is dropped from an icon: where it is built, why it is
 * refused, what the preview shows and when the cooldown runs. Rig sets up a small battle with a
 * camera, one tank icon and a view that collects refusals, then runs a first frame. Its Drop turns
 * a world point into a pixel, writes it into the icon's CBuildingButton and runs one frame. The
 * tests then read back the component, the factories, the log and the refusals. Components are read
 * as copies, so they must be fetched again after each frame.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;
using Spherefront.Game.Tests.Simulation;

namespace Spherefront.Game.Tests.Presentation;

/// <summary>The drop evaluation in a small battle seen by a camera 20 units in front of the globe.</summary>
public class BuildingButtonsTests
{
    /// <summary>
    /// Differs from the one second given to the other unit types, so a cooldown taken from the
    /// wrong type would be noticed.
    /// </summary>
    const float TANK_COOLDOWN = 5f;

    sealed class Rig : IDisposable
    {
        public BattleFixture Battle { get; }
        public Camera Camera { get; }
        public DraggableUnitIcon Icon { get; }

        /// <summary>
        /// Filled by Feedback while a battle frame runs, one entry per refused drop.
        /// </summary>
        public readonly List<(Vector2 At, PlacementRefusal Why)> Refusals = new();

        sealed class Feedback(List<(Vector2, PlacementRefusal)> into) : IDropFeedbackView
        {
            public void OnDropRefused(Vector2 screenPosition, PlacementRefusal refusal) => into.Add((screenPosition, refusal));
        }

        public Rig(bool enemyBot = false)
        {
            Battle = new BattleFixture(config =>
            {
                config.bots.enableEnemyBot = enemyBot;
                foreach (var info in config.units.units)
                {
                    info.buildingInstallCooldown = info.type == UnitType.Tank ? TANK_COOLDOWN : 1f;
                    info.buildingPreviewGoodTemplate = SceneObject.CreateTemplate($"{info.type}Good");
                    info.buildingPreviewBadTemplate = SceneObject.CreateTemplate($"{info.type}Bad");
                }
            });
            var cameraObject = new SceneObject("Camera");
            // The tests place their visible spots at longitude -90, on the side of the globe that
            // faces this camera.
            cameraObject.Transform.Position = new Vector3(0f, 0f, -20f);
            Camera = cameraObject.AddComponent<Camera>();
            Camera.IsMain = true;
            Icon = new SceneObject("Tank Icon").AddComponent<DraggableUnitIcon>();
            // The icon and the feedback view are linked before the first frame runs; after it,
            // Button expects the icon to have its entity.
            Battle.Host.InterfaceLinking.tankButton = Icon;
            Battle.Host.InterfaceLinking.dropFeedback = new Feedback(Refusals);
            Battle.Frame();
        }

        public EcsEntity Button => Icon.GetEcsEntityLink(false)!.entity;

        /// <summary>The y-up pixel at which a world point is seen.</summary>
        public Vector2 PixelOf(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            // The camera counts pixels down from the top and the button component counts up from
            // the bottom, so y is flipped: on a screen 960 high, 200 becomes 760.
            return new Vector2(p.X, Screen.Height - p.Y);
        }

        public void Drop(Vector3 world, bool preview = false)
        {
            // Taken by reference so that the writes below land in the stored component rather than
            // in a local copy.
            ref var button = ref Button.Get<CBuildingButton>();
            button.lastScreenPosition = PixelOf(world);
            // Exactly one of the two flags is set, so a frame sees either a release or a drag that
            // is still showing its preview.
            button.shouldSpawn = !preview;
            button.shouldShowPreview = preview;
            Battle.Frame();
        }

        public List<(int team, Vector3 position)> Factories() =>
            Battle.Entities<CFactory>().Select(e => (e.Get<CTeamId>().teamId, e.Get<CSceneObject>().sceneObject!.Transform.Position)).ToList();

        public void Dispose() => Battle.Dispose();
    }

    static string Format(Vector3 v) => GlobeMath.Format(v);

    [Fact]
    public void Each_icon_gets_a_ready_button_entity_with_hidden_previews()
    {
        using var rig = new Rig();
        var button = rig.Button.Get<CBuildingButton>();
        Assert.Equal(UnitType.Tank, button.unitType);
        // Zero or below means ready, which is why the tests compare with <= 0 and not with an
        // exact value.
        Assert.True(button.cooldownTimer <= 0f);
        Assert.False(button.previewGood.SceneObject.ActiveSelf);
        Assert.False(button.previewBad.SceneObject.ActiveSelf);
        Assert.Same(rig.Battle.Level.buildingsContainer, button.previewGood.Parent);
        // Both missing icons still get their button entities.
        Assert.Equal(3, rig.Battle.Entities<CBuildingButton>().Count);
    }

    [Fact]
    public void A_drop_on_the_own_half_requests_the_factory_there_logs_it_and_starts_the_cooldown()
    {
        using var rig = new Rig(enemyBot: true);
        var target = BattleFixture.OnGlobe(-40f, -90f);
        rig.Drop(target);

        var factory = Assert.Single(rig.Factories());
        Assert.Equal(1, factory.team);
        // The point travels through a screen pixel and back onto the globe, so a small distance is
        // allowed.
        Assert.True(Vector3.Distance(target, factory.position) < 0.05f, $"factory at {factory.position}");
        var line = Assert.Single(GameTestRuntime.Messages(LogLevel.Info), m => m.StartsWith("Should spawn building 'Tank' at "));
        // The log has to name the place where the factory really stands, so the text is built from
        // its position and not from the target.
        Assert.Equal($"Should spawn building 'Tank' at {Format(factory.position)}...", line);
        var button = rig.Button.Get<CBuildingButton>();
        Assert.Equal(TANK_COOLDOWN, button.cooldownTimerFull, 4);
        // The frame that places the factory does not count down yet: the timer still holds the
        // full 5 seconds. The next frame takes off 1/60, leaving about 4.983.
        Assert.Equal(TANK_COOLDOWN, button.cooldownTimer, 4);
        Assert.Equal(1, button.placements);
        Assert.False(button.shouldSpawn);

        rig.Battle.Frame();
        Assert.Equal(TANK_COOLDOWN - 1f / 60f, rig.Button.Get<CBuildingButton>().cooldownTimer, 4);
    }

    [Fact]
    public void A_drop_beside_the_globe_is_refused_at_the_point_on_the_z0_plane_without_a_cooldown()
    {
        using var rig = new Rig();
        // Lies on the z = 0 plane itself, so the point reported for a miss can be compared with it
        // directly.
        var beside = new Vector3(-7f, 6f, 0f);
        rig.Drop(beside);

        Assert.Empty(rig.Factories());
        Assert.Contains($"Can't spawn building 'Tank' at {Format(beside)}.", GameTestRuntime.Messages(LogLevel.Info));
        Assert.True(rig.Button.Get<CBuildingButton>().cooldownTimer <= 0f);
        Assert.Equal(0, rig.Button.Get<CBuildingButton>().placements);
    }

    /// <summary>
    /// NaN marks the row whose point is not on the globe and so has no latitude. The own half has
    /// negative latitudes: -15 is too close to the equator, -75 too close to the own base, and -45
    /// is a good spot until a factory stands there.
    /// </summary>
    public static TheoryData<string, float, float, PlacementRefusal> Refusals => new()
    {
        { "beside the globe", float.NaN, 0f, PlacementRefusal.OffThePlanet },
        { "on the enemy's half", 40f, -90f, PlacementRefusal.EnemyHalf },
        { "by the equator", -15f, -90f, PlacementRefusal.FrontLine },
        { "beside the own base", -75f, -90f, PlacementRefusal.NearOwnBase },
        { "on a factory", -45f, -90f, PlacementRefusal.NearFactory },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_drop_tells_the_view_why_at_the_drop_point(string where, float latitude, float longitude, PlacementRefusal why)
    {
        using var rig = new Rig(enemyBot: true);
        var point = float.IsNaN(latitude) ? new Vector3(-7f, 6f, 0f) : BattleFixture.OnGlobe(latitude, longitude);
        // The first drop builds the factory that the second one runs into. It is allowed and
        // reports nothing, so the single refusal expected below comes from the second drop.
        if (why == PlacementRefusal.NearFactory) rig.Drop(point);
        int built = rig.Factories().Count;
        rig.Drop(point);

        Assert.Equal(built, rig.Factories().Count);
        var (at, reason) = Assert.Single(rig.Refusals);
        Assert.True(why == reason, $"{where}: {reason}");
        // The view must receive the very pixel of the drop, not a point recomputed from the globe.
        Assert.Equal(rig.PixelOf(point), at);
    }

    [Fact]
    public void An_allowed_drop_tells_the_view_nothing()
    {
        using var rig = new Rig(enemyBot: true);
        // The same spot as in the NearFactory row above, here still empty and therefore allowed.
        rig.Drop(BattleFixture.OnGlobe(-45f, -90f));
        Assert.Single(rig.Factories());
        Assert.Empty(rig.Refusals);
    }

    // The local player builds for its own side only: with the enemy bot off, one device no longer plays both halves.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_upper_half_is_closed_to_the_local_player_whether_or_not_the_enemy_bot_plays_it(bool enemyBot)
    {
        using var rig = new Rig(enemyBot);
        rig.Drop(BattleFixture.OnGlobe(40f, -90f));
        Assert.Empty(rig.Factories());
        Assert.Contains(GameTestRuntime.Messages(LogLevel.Info), m => m.StartsWith("Can't spawn building 'Tank' at "));
        Assert.True(rig.Button.Get<CBuildingButton>().cooldownTimer <= 0f);
    }

    [Fact]
    public void The_preview_shows_whether_the_spot_is_allowed_and_the_cooldown_waits_while_it_shows()
    {
        using var rig = new Rig();
        // A value below zero makes a running countdown visible: one frame would turn -1 into about
        // -1.017, and the exact comparison below would fail.
        rig.Button.Get<CBuildingButton>().cooldownTimer = -1f;
        var good = BattleFixture.OnGlobe(-40f, -90f);
        rig.Drop(good, preview: true);
        var button = rig.Button.Get<CBuildingButton>();
        Assert.True(button.previewGood.SceneObject.ActiveSelf);
        Assert.False(button.previewBad.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(good, button.previewGood.Position) < 0.05f);
        Assert.Equal(-1f, button.cooldownTimer);

        // On the equator the placement rules refuse.
        rig.Drop(BattleFixture.OnGlobe(-5f, -90f), preview: true);
        // Fetched again because the earlier variable still holds the state from before the second
        // drop.
        button = rig.Button.Get<CBuildingButton>();
        Assert.False(button.previewGood.SceneObject.ActiveSelf);
        Assert.True(button.previewBad.SceneObject.ActiveSelf);
        Assert.Empty(rig.Factories());
    }

    [Fact]
    public void The_frame_that_evaluates_a_release_hides_both_previews()
    {
        using var rig = new Rig();
        var good = BattleFixture.OnGlobe(-40f, -90f);
        rig.Drop(good, preview: true);
        // The second call clears the preview flag and sets the spawn flag at the same spot, as
        // letting go of the icon would.
        rig.Drop(good);
        var button = rig.Button.Get<CBuildingButton>();
        Assert.False(button.previewGood.SceneObject.ActiveSelf);
        Assert.False(button.previewBad.SceneObject.ActiveSelf);
        // One factory after two calls also shows that the preview built nothing by itself.
        Assert.Single(rig.Factories());
    }
}

