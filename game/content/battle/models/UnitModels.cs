using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Physics;

namespace Game.Content;

/// <summary>
/// The units' looks and views: a soldier with swinging legs and a rifle, a tank whose turret turns to its
/// target, a drone with spinning rotors. All visible parts hang under one "Visuals" object that turns
/// toward the heading, drops in on spawn and sinks into the ground on death.
/// </summary>
public static class UnitModels
{
    public const string VISUALS_NAME = "Visuals";
    public const string MUZZLE_NAME = "Muzzle";
    public const string IS_DEAD_PARAMETER = "IsDead";
    public const int DEATH_LAYER = 1;
    /// <summary>
    /// The models are drawn larger than their colliders so they read at arm's length on a phone (a soldier about
    /// 22 px tall at 540 × 960); only the look grows, the bodies keep the configuration's radii.
    /// </summary>
    public const float LOOK_SCALE = 2.1f;
    /// <summary>A tank's body is already the largest: it grows less, so the three keep their proportions.</summary>
    public const float TANK_LOOK_SCALE = 1.75f;
    /// <summary>The scale at which a model's height matches its body (the bar heights were set for it).</summary>
    public const float BODY_LOOK_SCALE = 1.35f;

    public static float LookScale(UnitType type) => type == UnitType.Tank ? TANK_LOOK_SCALE : LOOK_SCALE;

    /// <summary>
    /// Pixels a world unit spans on screen from which units are drawn in full. Below it (the whole globe in view
    /// on a 540 × 960 window, the battle's opening view) every part has a look with about half the triangles
    /// that reads the same at that size; zoomed in, or in a larger window, the near units get their full look.
    /// </summary>
    public const float FULL_DETAIL_PIXELS_PER_WORLD_UNIT = 56f;

    static float LowDetailBelow(UnitType type) => FULL_DETAIL_PIXELS_PER_WORLD_UNIT * LookScale(type);

    /// <summary>Adds the visuals and the presentation views of a unit to its template's root.</summary>
    public static Transform Decorate(SceneObject root, UnitType type, int teamId, float radius)
    {
        var team = BattleTemplates.TeamColor(teamId);
        var visuals = ModelParts.Pivot(root.Transform, VISUALS_NAME, Vector3.Zero);
        var scaled = ModelParts.Pivot(visuals, "Model", new Vector3(0f, -radius, 0f));
        scaled.LocalScale = new Vector3(LookScale(type));
        // Only the soldier has animated parts to drive; the others' parts are moved by their own views.
        var animator = type == UnitType.Soldier ? visuals.SceneObject.AddComponent<Animator>() : null;

        Transform muzzle;
        switch (type)
        {
            case UnitType.Soldier: muzzle = Soldier(root, scaled, team, animator!); break;
            case UnitType.Tank: muzzle = Tank(root, scaled, team); break;
            default: muzzle = Drone(scaled, team); break;
        }

        var forward = root.AddComponent<ForwardController>();
        forward.CustomRotation = visuals;
        forward.AnglePerSecond = type == UnitType.Tank ? 120f : 360f;

        var shooting = root.AddComponent<ShootingEffects>();
        shooting.GunMarker = muzzle;
        shooting.BulletCollider = root.GetComponent<SphereCollider>();
        shooting.ShootingSmokeTemplate = EffectModels.MuzzleFlash(type == UnitType.Tank ? 1.6f : 0.8f);
        shooting.OnHitEffectTemplate = EffectModels.Hit(type == UnitType.Tank ? 1.4f : 0.8f);
        shooting.Sound = type switch
        {
            UnitType.Soldier => GameSounds.SHOT_SOLDIER,
            UnitType.Tank => GameSounds.SHOT_TANK,
            _ => GameSounds.SHOT_DRONE,
        };
        shooting.HitSound = GameSounds.HIT;

        var spawn = root.AddComponent<SpawnEffects>();
        spawn.VisualsRoot = visuals;
        spawn.ShouldDropFromSky = true;
        spawn.DropDuration = 0.6f;
        spawn.DropHeight = 1.5f;
        spawn.OnSpawnEffectTemplate = EffectModels.SpawnRing(team, 0.5f);
        spawn.Sound = GameSounds.UNIT_APPEARS;

        var death = root.AddComponent<DeathEffects>();
        death.VisualsRoot = visuals;
        death.OnDeathEffectTemplate = EffectModels.Explosion(type == UnitType.Tank ? 1.1f : 0.6f);
        death.Sound = GameSounds.EXPLOSION;
        death.ShouldGoUnderground = true;
        if (type == UnitType.Drone)
        {
            // A shot-down drone drops out of the sky at once and into the ground.
            death.UndergroundDelay = 0f;
            death.UndergroundDuration = 0.9f;
            death.UndergroundHeight = SFlying.FLYING_HEIGHT - BattleScene.GLOBE_RADIUS + radius * 2f + 0.2f;
        }
        else
        {
            death.UndergroundDelay = 1.2f;
            death.UndergroundDuration = 1.5f;
            death.UndergroundHeight = radius * 2f + 0.3f;
        }
        death.Animator = animator;
        death.AnimatorIsDeadProperty = IS_DEAD_PARAMETER;
        death.AnimatorDeathLayerIndex = DEATH_LAYER;

        var flash = root.AddComponent<PlayerDamageIndication>();
        flash.DamagedColor = EffectModels.DAMAGE_FLASH;
        flash.DamagedColorDuration = 0.25f;
        return visuals;
    }

    static Transform Soldier(SceneObject root, Transform model, Color team, Animator animator)
    {
        var dark = ArenaPalette.Shade(team, 0.7f);
        var light = ArenaPalette.Shade(team, 1.2f);
        var skin = ArenaPalette.Shade(ArenaPalette.SAND, 1.08f);
        var body = ModelParts.Part(model, "Body", ModelParts.Mesh($"soldier-body-{team}", b =>
        {
            // Faces that other parts cover, or that only show from below the ground, are left out.
            b.Prism(new Vector3(0, 0.1f, 0), 0.075f, 0.065f, 0.11f, 6, team, light);         // torso
            b.Box(new Vector3(0, 0.2f, -0.055f), new Vector3(0.045f, 0.04f, 0.02f), Quaternion.Identity, dark,
                hidden: BoxFaces.Bottom | BoxFaces.Front); // pack
            b.Prism(new Vector3(0, 0.21f, 0), 0.045f, 0.042f, 0.05f, 6, skin, skin, topCap: false); // head, under the helmet
            b.Prism(new Vector3(0, 0.245f, 0), 0.058f, 0f, 0.05f, 6, dark, dark);              // helmet, a low cone
            return "Soldier Body";
        }).WithLowDetail(LowDetailBelow(UnitType.Soldier), $"soldier-body-low-{team}", b =>
        {
            // Four sides for six, and the pack (a pixel on the back) left out.
            b.Box(new Vector3(0, 0.155f, 0), new Vector3(0.062f, 0.055f, 0.062f), Quaternion.Identity, team, light, hidden: BoxFaces.Bottom);
            b.Box(new Vector3(0, 0.23f, 0), new Vector3(0.032f, 0.02f, 0.032f), Quaternion.Identity, skin, hidden: BoxFaces.Bottom | BoxFaces.Top);
            b.Prism(new Vector3(0, 0.245f, 0), 0.06f, 0f, 0.05f, 4, dark, dark, MathF.PI / 4);
            return "Soldier Body (low)";
        }), Vector3.Zero);
        Transform Leg(string name, float x)
        {
            var hip = ModelParts.Pivot(body.Transform, name, new Vector3(x, 0.1f, 0f));
            ModelParts.Part(hip, "Leg", ModelParts.Mesh($"soldier-leg-{team}", b =>
            {
                // The leg's ends sit in the torso and the boot; the boot's heel in the leg.
                b.Box(new Vector3(0, -0.045f, 0), new Vector3(0.022f, 0.045f, 0.024f), Quaternion.Identity, dark,
                    hidden: BoxFaces.Top | BoxFaces.Bottom);
                b.Box(new Vector3(0, -0.092f, 0.012f), new Vector3(0.025f, 0.01f, 0.035f), Quaternion.Identity, ArenaPalette.STEEL_DARK,
                    hidden: BoxFaces.Bottom | BoxFaces.Back);
                return "Soldier Leg";
            }).WithLowDetail(LowDetailBelow(UnitType.Soldier), $"soldier-leg-low-{team}", b =>
            {
                // Leg and boot as one box that darkens toward its foot.
                b.Box(new Vector3(0, -0.05f, 0.006f), new Vector3(0.024f, 0.05f, 0.03f), Quaternion.Identity, dark, hidden: BoxFaces.Top | BoxFaces.Bottom);
                b.Recolor((p, c) => p.Y < -0.07f ? ArenaPalette.STEEL_DARK : c);
                return "Soldier Leg (low)";
            }), Vector3.Zero);
            return hip;
        }
        var left = Leg("Left Hip", -0.035f);
        var right = Leg("Right Hip", 0.035f);
        var rifle = ModelParts.Part(body.Transform, "Rifle", ModelParts.Mesh("soldier-rifle", b =>
        {
            // No grip under it: it would be a pixel at the size soldiers are seen.
            b.Tube(new Vector3(0, 0, -0.04f), new Vector3(0, 0, 0.16f), 0.014f, 3, ArenaPalette.STEEL_DARK, ArenaPalette.STEEL);
            return "Rifle";
        }).WithLowDetail(LowDetailBelow(UnitType.Soldier), "soldier-rifle-low", b =>
        {
            // A stick seen from above and the sides; its ends are less than a pixel.
            b.Box(new Vector3(0, 0, 0.06f), new Vector3(0.012f, 0.012f, 0.1f), Quaternion.Identity, ArenaPalette.STEEL_DARK,
                hidden: BoxFaces.Bottom | BoxFaces.Front | BoxFaces.Back);
            return "Rifle (low)";
        }), new Vector3(0.07f, 0.155f, 0.02f));
        var muzzle = ModelParts.Pivot(rifle.Transform, MUZZLE_NAME, new Vector3(0, 0, 0.17f));

        var rig = model.SceneObject.AddComponent<SoldierRig>();
        rig.LeftLeg = left;
        rig.RightLeg = right;
        rig.Rifle = rifle.Transform;
        rig.Body = body.Transform;

        var effects = root.AddComponent<SoldierEffects>();
        effects.Animator = animator;
        return muzzle;
    }

    static Transform Tank(SceneObject root, Transform model, Color team)
    {
        var dark = ArenaPalette.Shade(team, 0.7f);
        var light = ArenaPalette.Shade(team, 1.18f);
        ModelParts.Part(model, "Hull", ModelParts.Mesh($"tank-hull-{team}", b =>
        {
            foreach (float x in new[] { -0.14f, 0.14f })
            {
                // The track's inner side faces the hull.
                b.Box(new Vector3(x, 0.05f, 0), new Vector3(0.05f, 0.05f, 0.22f), Quaternion.Identity, ArenaPalette.STEEL_DARK, ArenaPalette.STEEL,
                    hidden: BoxFaces.Bottom | (x < 0 ? BoxFaces.Right : BoxFaces.Left));
                // A wheel cover along each track, instead of separate wheels: only its outer side stands out of the track.
                float side = MathF.Sign(x) * 0.195f;
                b.Quad(new Vector3(side, 0.015f, -0.18f), new Vector3(side, 0.015f, 0.18f), new Vector3(side, 0.075f, 0.18f), new Vector3(side, 0.075f, -0.18f),
                    new Vector3(MathF.Sign(x), 0, 0), ArenaPalette.STEEL);
            }
            b.Box(new Vector3(0, 0.12f, 0), new Vector3(0.12f, 0.045f, 0.2f), Quaternion.Identity, team, light, hidden: BoxFaces.Bottom);
            b.Box(new Vector3(0, 0.11f, 0.2f), new Vector3(0.11f, 0.03f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), dark,
                hidden: BoxFaces.Back | BoxFaces.Bottom);
            return "Tank Hull";
        }).WithLowDetail(LowDetailBelow(UnitType.Tank), $"tank-hull-low-{team}", b =>
        {
            // Both tracks in one box under the body; the sloped front plate only as its top.
            b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.19f, 0.05f, 0.22f), Quaternion.Identity, ArenaPalette.STEEL_DARK, ArenaPalette.STEEL,
                hidden: BoxFaces.Bottom);
            b.Box(new Vector3(0, 0.12f, 0), new Vector3(0.12f, 0.045f, 0.2f), Quaternion.Identity, team, light, hidden: BoxFaces.Bottom);
            b.Box(new Vector3(0, 0.11f, 0.2f), new Vector3(0.11f, 0.03f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), dark,
                hidden: ~BoxFaces.Top);
            return "Tank Hull (low)";
        }), Vector3.Zero);
        var turret = ModelParts.Part(model, "Turret", ModelParts.Mesh($"tank-turret-{team}", b =>
        {
            b.Prism(Vector3.Zero, 0.1f, 0.08f, 0.07f, 6, light, dark, MathF.PI / 6);
            // The barrel starts inside the turret and ends inside the muzzle brake: its ends stay open.
            b.Tube(new Vector3(0, 0.035f, 0.07f), new Vector3(0, 0.04f, 0.3f), 0.018f, 4, ArenaPalette.STEEL, null, fromCap: false);
            b.Tube(new Vector3(0, 0.04f, 0.27f), new Vector3(0, 0.041f, 0.32f), 0.026f, 4, ArenaPalette.STEEL_DARK);
            return "Tank Turret";
        }).WithLowDetail(LowDetailBelow(UnitType.Tank), $"tank-turret-low-{team}", b =>
        {
            // The six-sided turret with a cheaper lid, the barrel and its brake as one square rod.
            b.Prism(Vector3.Zero, 0.1f, 0.08f, 0.07f, 6, light, dark, MathF.PI / 6, topCap: false);
            ModelParts.FlatCap(b, new Vector3(0, 0.07f, 0), 0.08f, 6, MathF.PI / 6, dark);
            b.Box(new Vector3(0, 0.04f, 0.2f), new Vector3(0.02f, 0.02f, 0.12f), Quaternion.Identity, ArenaPalette.STEEL,
                hidden: BoxFaces.Bottom | BoxFaces.Back);
            return "Tank Turret (low)";
        }), new Vector3(0f, 0.165f, -0.02f));
        var gun = root.AddComponent<TurretAim>();
        gun.Turret = turret.Transform;
        gun.AnglePerSecond = 120f;
        return ModelParts.Pivot(turret.Transform, MUZZLE_NAME, new Vector3(0, 0.04f, 0.33f));
    }

    static Transform Drone(Transform model, Color team)
    {
        var light = ArenaPalette.Shade(team, 1.2f);
        var dark = ArenaPalette.Shade(team, 0.7f);
        // The drone's root floats; its body sits around the collider's centre.
        var body = ModelParts.Part(model, "Body", ModelParts.Mesh($"drone-body-{team}", b =>
        {
            // The shell's halves meet face to face, so neither closes the seam between them.
            b.Prism(new Vector3(0, 0.1f, 0), 0.08f, 0.06f, 0.06f, 6, team, light, MathF.PI / 6);
            // The skirt's underside faces the ground the drone flies over.
            b.Prism(new Vector3(0, 0.085f, 0), 0.05f, 0.08f, 0.015f, 6, dark, dark, MathF.PI / 6, topCap: false);
            for (int i = 0; i < 2; i++)
            {
                // Two flat bars from rotor to rotor cross over the body as the four arms; the rotors sit on their ends.
                var arm = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4 + MathF.PI / 2 * i);
                b.Box(new Vector3(0, 0.13f, 0), new Vector3(0.14f, 0.008f, 0.01f), arm, ArenaPalette.STEEL_DARK,
                    hidden: BoxFaces.Bottom | BoxFaces.Left | BoxFaces.Right);
            }
            b.Tube(new Vector3(0, 0.085f, 0.02f), new Vector3(0, 0.075f, 0.11f), 0.012f, 4, ArenaPalette.STEEL_DARK, ArenaPalette.STEEL, fromCap: false); // gun
            b.Box(new Vector3(0, 0.145f, 0.05f), new Vector3(0.02f, 0.01f, 0.02f), Quaternion.Identity, Color.FromHex("#9FE7FF"),
                hidden: BoxFaces.Bottom | BoxFaces.Back); // lens
            return "Drone Body";
        }).WithLowDetail(LowDetailBelow(UnitType.Drone), $"drone-body-low-{team}", b =>
        {
            // The shell down to the skirt with a cheaper lid, the arms and the lens as their tops; the gun underneath is not seen.
            b.Prism(new Vector3(0, 0.085f, 0), 0.075f, 0.06f, 0.075f, 6, team, light, MathF.PI / 6, topCap: false);
            ModelParts.FlatCap(b, new Vector3(0, 0.16f, 0), 0.06f, 6, MathF.PI / 6, light);
            for (int i = 0; i < 2; i++)
            {
                var arm = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4 + MathF.PI / 2 * i);
                b.Box(new Vector3(0, 0.13f, 0), new Vector3(0.14f, 0.008f, 0.01f), arm, ArenaPalette.STEEL_DARK, hidden: ~BoxFaces.Top);
            }
            b.Box(new Vector3(0, 0.145f, 0.05f), new Vector3(0.02f, 0.01f, 0.02f), Quaternion.Identity, Color.FromHex("#9FE7FF"), hidden: ~BoxFaces.Top);
            return "Drone Body (low)";
        }), Vector3.Zero);
        var rotorMesh = ModelParts.Mesh("drone-rotor", b =>
        {
            // Two flat blades seen from above, where the camera always is: two quads instead of two boxes.
            var blade = new Color(0.85f, 0.88f, 0.92f);
            b.Quad(new Vector3(-0.065f, 0, -0.01f), new Vector3(0.065f, 0, -0.01f), new Vector3(0.065f, 0, 0.01f), new Vector3(-0.065f, 0, 0.01f), Vector3.UnitY, blade);
            b.Quad(new Vector3(-0.01f, 0, -0.065f), new Vector3(0.01f, 0, -0.065f), new Vector3(0.01f, 0, 0.065f), new Vector3(-0.01f, 0, 0.065f), Vector3.UnitY, blade);
            return "Drone Rotor";
        });
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4 + MathF.Tau * i / 4;
            var tip = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.14f;
            var rotor = ModelParts.Part(body.Transform, $"Rotor {i}", rotorMesh, tip + new Vector3(0, 0.14f, 0));
            var spin = rotor.AddComponent<AlwaysRotate>();
            spin.Axis = RotationAxis.Y;
            // Neighbouring rotors turn opposite ways, as on a real quadcopter.
            spin.RotationSpeed = i % 2 == 0 ? 1300f : -1300f;
            rotor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
        }
        return ModelParts.Pivot(body.Transform, MUZZLE_NAME, new Vector3(0, 0.075f, 0.12f));
    }
}
