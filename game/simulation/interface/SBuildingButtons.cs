/*
 * Init makes one entity per building type, holding its drag state and two hidden preview objects.
 * Each frame Run reads the flags and screen position stored in that component, casts the point
 * onto the globe and shows the good or the bad preview there. A release is sent as a command in a
 * shared battle and queued as an OnBuildingRequest otherwise, so nothing is built here. The world,
 * config, links and filters must be injected before Init.
 */
using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;
using Spherefront.Engine.Rendering;

namespace Game.Simulation;

/// <summary>
/// Turns the icons' drags into placement previews on the globe and, on release, into building requests
/// of the side whose half was hit; a successful placement starts the button's cooldown.
/// </summary>
public sealed class SBuildingButtons : IEcsInitSystem, IEcsRunSystem
{
    const float MAX_RAY_DISTANCE = 9999f;

    readonly SharedBattle? m_shared;
    EcsWorld m_world = null!;
    SimulationConfig m_config = null!;
    InterfaceLinking m_interface = null!;
    LevelSetup m_levelSetup = null!;
    EcsFilter<CBuildingButton> m_buttons = null!;
    /// <summary>
    /// Existing factories, passed to the placement check so that it can refuse spots near them.
    /// </summary>
    EcsFilter<CFactory, CTeamId, CSceneObject> m_buildings = null!;

    /// <param name="shared">A shared battle's placements become commands for the local side.</param>
    public SBuildingButtons(SharedBattle? shared = null) => m_shared = shared;

    public void Init()
    {
        InitButton(UnitType.Soldier, m_interface.soldierButton);
        InitButton(UnitType.Tank, m_interface.tankButton);
        InitButton(UnitType.Drone, m_interface.droneButton);
    }

    /// <summary>
    /// The entity is made before the view is checked, so a missing button costs only a warning and
    /// leaves an entity that stays idle.
    /// </summary>
    public void InitButton(UnitType unitType, IBuildingButtonView? button)
    {
        var entity = m_world.NewEntity();
        var info = m_config.units.GetUnitInfo(unitType);
        ref var component = ref entity.Get<CBuildingButton>();
        component.unitType = unitType;
        component.cooldownTimerFull = 0f;
        component.cooldownTimer = 0f;
        // Either preview may be null, when the units table is empty or the template unset; Place
        // skips those.
        component.previewGood = MakePreview(info?.buildingPreviewGoodTemplate)!;
        component.previewBad = MakePreview(info?.buildingPreviewBadTemplate)!;
        component.lastScreenPosition = Vector2.Zero;
        component.shouldShowPreview = false;
        component.shouldSpawn = false;
        component.onBeingDragged = false;
        if (button == null)
        {
            Log.Warning($"The battle has no '{unitType}' building button.");
            return;
        }
        // Assigning the entity through the link also gives it a CSceneObject pointing at the
        // button's object.
        button.SceneObject.GetEcsEntityLink(true)!.entity = entity;
    }

    Transform? MakePreview(SceneObject? template)
    {
        if (template == null) return null;
        var preview = Objects.Instantiate(template, m_levelSetup.buildingsContainer);
        // Previews never get an entity; their link must not remove them.
        preview.GetEcsEntityLink(false)?.SetAutoDestroy(false);
        preview.SetActive(false);
        return preview.Transform;
    }

    public void Run()
    {
        foreach (var i in m_buttons)
        {
            ref var button = ref m_buttons.Get1(i);
            // The cooldown runs only while the button is idle, so a drag pauses it. It is not
            // clamped and keeps falling below zero.
            if (!button.shouldShowPreview && !button.shouldSpawn)
            {
                button.cooldownTimer -= Time.DeltaTime;
                continue;
            }
            Evaluate(button.lastScreenPosition, out var point, out int side, out var refusal);
            bool allowed = refusal == PlacementRefusal.None;
            var enemyBase = m_levelSetup.GetEnemyBase(side);
            // Without an enemy base the point itself is passed as the target.
            var rotation = GlobeMath.SurfaceRotation(point, enemyBase?.Position ?? point);

            if (button.shouldSpawn)
            {
                if (allowed)
                {
                    Log.Info($"Should spawn building '{button.unitType}' at {GlobeMath.Format(point)}...");
                    if (m_shared != null)
                    {
                        // The cooldown and the placement count below start on sending, without
                        // waiting for an answer to the command.
                        m_shared.Send(BattleCommand.PlaceFactory(side, button.unitType, point));
                    }
                    else
                    {
                        m_buttons.GetEntity(i).AddEventToQueue(new OnBuildingRequest { teamId = side, unitType = button.unitType, position = point });
                    }
                    // An unknown type takes the first entry's cooldown, and an empty table gives
                    // 0.
                    float cooldown = m_config.units.GetUnitInfo(button.unitType)?.buildingInstallCooldown ?? 0f;
                    button.cooldownTimerFull = cooldown;
                    button.cooldownTimer = cooldown;
                    // SHelpMessages hides the building advice once this count is above zero.
                    button.placements++;
                }
                else
                {
                    Log.Info($"Can't spawn building '{button.unitType}' at {GlobeMath.Format(point)}.");
                    m_interface.dropFeedback?.OnDropRefused(button.lastScreenPosition, refusal);
                }
            }
            // On a release that no longer asks for a preview, both calls get false and hide the
            // objects. During a drag exactly one gets true.
            Place(button.previewGood, point, rotation, button.shouldShowPreview && allowed);
            Place(button.previewBad, point, rotation, button.shouldShowPreview && !allowed);
            // Cleared after either outcome, so one release is handled once.
            button.shouldSpawn = false;
        }
    }

    /// <summary>Where a screen point (pixels, y up) lands, which side's half that is, and whether the local player may build there.</summary>
    void Evaluate(Vector2 screenPosition, out Vector3 point, out int side, out PlacementRefusal refusal)
    {
        var camera = Camera.Main;
        var globe = m_levelSetup.globeCollider;
        if (camera == null)
        {
            // With no camera the drop counts as a miss; side 1 only gives the caller a valid
            // value.
            point = Vector3.Zero;
            side = 1;
            refusal = PlacementRefusal.OffThePlanet;
            return;
        }
        // Cameras take y-down pixels.
        var ray = camera.ScreenPointToRay(new Vector2(screenPosition.X, Screen.Height - screenPosition.Y));
        if (globe != null && globe.Raycast(ray, out var hit, MAX_RAY_DISTANCE))
        {
            point = hit.Point;
            // The equator lies at Y = 0: a hit at Y = -0.1 is side 1, while exactly 0 is side 2.
            side = point.Y < 0f ? 1 : 2;
            var bots = m_config.bots;
            // The local player builds for its own side only, even when no bot plays the other.
            bool sideFree = side == LocalSide() && (side == 1 ? !bots.enablePlayerBot : !bots.enableEnemyBot);
            // The distance rules are asked only for the player's own, bot-free half; elsewhere
            // EnemyHalf is the answer whatever stands nearby.
            refusal = sideFree ? BuildingHelpers.Check(point, side, m_config, m_levelSetup, m_buildings) : PlacementRefusal.EnemyHalf;
            return;
        }
        // A miss still needs a position, so the bad preview follows the finger on the plane Z = 0.
        point = PointOnZPlane(ray);
        side = 1;
        refusal = PlacementRefusal.OffThePlanet;
    }

    int LocalSide() => m_shared?.LocalSide ?? 1;

    /// <summary>
    /// Solves origin.Z + distance * direction.Z = 0. From Z = -10 with direction Z 0.5 the distance
    /// is 20. A ray nearly parallel to the plane, or one that meets it behind its origin, gives the
    /// zero vector.
    /// </summary>
    static Vector3 PointOnZPlane(Ray ray)
    {
        float denominator = ray.Direction.Z;
        if (MathF.Abs(denominator) < 1e-6f) return Vector3.Zero;
        float distance = -ray.Origin.Z / denominator;
        if (distance < 0f) return Vector3.Zero;
        var p = ray.GetPoint(distance);
        return new Vector3(p.X, p.Y, 0f);
    }

    static void Place(Transform? preview, Vector3 point, Quaternion rotation, bool active)
    {
        if (preview == null || preview.IsDestroyed) return;
        preview.SetPositionAndRotation(point, rotation);
        preview.SceneObject.SetActive(active);
    }
}
