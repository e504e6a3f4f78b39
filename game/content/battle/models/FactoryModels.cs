/*
 * Builds what a factory looks like and attaches the views that animate it. Decorate hangs a pivot
 * under the template's root, puts the static body and one rotating part on it, then gives the root
 * its spawn, shooting, death and damage views. BuildBody is the one source of the shape: Body
 * wraps it in team colours, GhostMesh in greys for previews. Meshes come from the cache in
 * ModelParts, so a build callback runs only when its key is new. Whatever a callback's result
 * depends on must therefore be part of its key.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Physics;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// Factory looks per unit type and team: a barracks with a flag, a tank works with a smoking chimney, a
/// drone pad with a turning radar. They drop in when placed, flash when hit and sink when destroyed.
/// </summary>
internal static class FactoryModels
{
    public const string VISUALS_NAME = "Visuals";

    /// <summary>Adds visuals and views to a factory template whose origin sits on the globe's surface.</summary>
    public static Transform Decorate(SceneObject root, UnitType type, int teamId)
    {
        var team = BattleTemplates.TeamColor(teamId);
        // Body and moving part share this pivot, so the drop and the sinking can move the look
        // while the root and its collider stay put.
        var visuals = ModelParts.Pivot(root.Transform, VISUALS_NAME, Vector3.Zero);
        ModelParts.Part(visuals, "Body", Body(type, team), Vector3.Zero);
        switch (type)
        {
            case UnitType.Soldier:
                {
                    var flag = ModelParts.Part(visuals, "Flag", ModelParts.Mesh($"factory-flag-{team}", b =>
                    {
                        b.Tube(Vector3.Zero, new Vector3(0, 0.34f, 0), 0.008f, 4, ArenaPalette.STEEL);
                        // Sizes are half extents: the cloth spans x from 0 to 0.1, so it starts at
                        // the pole, which is the origin, and swings round it instead of spinning
                        // about its own middle.
                        b.Box(new Vector3(0.05f, 0.3f, 0), new Vector3(0.05f, 0.03f, 0.004f), Quaternion.Identity, team);
                        return "Barracks Flag";
                    }), new Vector3(-0.17f, 0.27f, -0.1f));
                    // A flag that swings slowly round its pole.
                    var spin = flag.AddComponent<AlwaysRotate>();
                    spin.Axis = RotationAxis.Y;
                    spin.RotationSpeed = 25f;
                    break;
                }
            case UnitType.Drone:
                {
                    // The part's height of 0.33 is the top of the mast in BuildBody (0.09 + 0.24);
                    // move both together or the dish floats or sinks.
                    var dish = ModelParts.Part(visuals, "Radar", ModelParts.Mesh($"factory-radar-{team}", b =>
                    {
                        b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.12f, 0.05f, 0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f),
                            ArenaPalette.Shade(ArenaPalette.CONCRETE, 1.15f));
                        b.Box(new Vector3(0, 0.06f, 0.05f), new Vector3(0.01f, 0.01f, 0.05f), Quaternion.Identity, ArenaPalette.STEEL_DARK);
                        return "Radar Dish";
                    }), new Vector3(0f, 0.33f, 0f));
                    var spin = dish.AddComponent<AlwaysRotate>();
                    spin.Axis = RotationAxis.Y;
                    spin.RotationSpeed = 90f;
                    break;
                }
            // Takes the tank and any type without a case, whereas the default in BuildBody is the
            // drone pad. A new unit type needs a case in both switches, or it gets a fan on a pad.
            default:
                {
                    // The key names no team because the fan's colours are fixed, so all teams
                    // share one mesh.
                    var fan = ModelParts.Part(visuals, "Vent Fan", ModelParts.Mesh("factory-fan", b =>
                    {
                        b.Box(Vector3.Zero, new Vector3(0.06f, 0.004f, 0.012f), Quaternion.Identity, ArenaPalette.STEEL_DARK);
                        b.Box(Vector3.Zero, new Vector3(0.012f, 0.004f, 0.06f), Quaternion.Identity, ArenaPalette.STEEL_DARK);
                        return "Vent Fan";
                    }), new Vector3(-0.08f, 0.265f, 0.04f));
                    var spin = fan.AddComponent<AlwaysRotate>();
                    spin.Axis = RotationAxis.Y;
                    spin.RotationSpeed = 400f;
                    break;
                }
        }

        var spawn = root.AddComponent<SpawnEffects>();
        spawn.VisualsRoot = visuals;
        spawn.ShouldDropFromSky = true;
        spawn.DropDuration = 0.7f;
        spawn.DropHeight = 2f;
        spawn.OnSpawnEffectTemplate = EffectModels.SpawnRing(team, 0.9f);
        spawn.Sound = GameSounds.FACTORY_PLACED;

        var shooting = root.AddComponent<ShootingEffects>();
        // The collider is looked up now, so the template must have its box collider before
        // Decorate is called.
        shooting.BulletCollider = root.GetComponent<BoxCollider>();

        var death = root.AddComponent<DeathEffects>();
        death.VisualsRoot = visuals;
        death.OnDeathEffectTemplate = EffectModels.Explosion(1.6f);
        death.Sound = GameSounds.EXPLOSION;
        death.ShouldGoUnderground = true;
        death.UndergroundDelay = 0.4f;
        death.UndergroundDuration = 2f;
        // Measured against the tallest parts: the tank chimney ends at 0.49 and the barracks pole
        // at 0.27 + 0.34 = 0.61, so this depth takes practically everything below the surface.
        // Check it again when a model grows.
        death.UndergroundHeight = 0.6f;

        var flash = root.AddComponent<PlayerDamageIndication>();
        flash.DamagedColor = EffectModels.DAMAGE_FLASH;
        flash.DamagedColorDuration = 0.3f;
        return visuals;
    }

    static Spherefront.Engine.Rendering.Mesh Body(UnitType type, Color team) => ModelParts.Mesh($"factory-{type}-{team}", b => BuildBody(b, type, team));

    /// <summary>
    /// The factory's shape in greys, for placement previews: the preview's tint colours it, and the grey
    /// levels keep its parts apart.
    /// </summary>
    public static Spherefront.Engine.Rendering.Mesh GhostMesh(UnitType type) => ModelParts.Mesh($"factory-ghost-{type}", b =>
    {
        // The team colour only feeds the grey conversion, so one fixed team serves all previews
        // and the key needs only the type. The flag, radar and fan are added in Decorate and so
        // are absent here.
        var name = BuildBody(b, type, ArenaPalette.TEAM_1);
        b.Recolor((_, c) =>
        {
            // Weighs the channels into a brightness from 0 to 1 and maps it to 0.55 to 1. Pure red
            // gives 0.55 + 0.45 * 0.3 = 0.685. The floor keeps dark parts from swallowing the
            // tint, which multiplies vertex colours; the clamp holds channels shaded above 1.
            float grey = 0.55f + 0.45f * Math.Clamp(0.3f * c.R + 0.59f * c.G + 0.11f * c.B, 0f, 1f);
            return new Color(grey, grey, grey);
        });
        return name + " Ghost";
    });

    // Origin on the surface, rising along +Y, door facing +Z.
    static string BuildBody(MeshBuilder b, UnitType type, Color team)
    {
        var dark = ArenaPalette.Shade(team, 0.7f);
        var light = ArenaPalette.Shade(team, 1.15f);
        var concrete = ArenaPalette.CONCRETE;
        // The slab runs from 0.06 below the surface to 0.03 above it, so its flat underside shows
        // no gap where the globe curves away. The buildings stand on its top at 0.03.
        b.Prism(new Vector3(0, -0.06f, 0), 0.36f, 0.33f, 0.09f, 6, concrete, ArenaPalette.Shade(concrete, 1.08f));
        switch (type)
        {
            case UnitType.Soldier:
                b.Box(new Vector3(0, 0.15f, 0), new Vector3(0.22f, 0.12f, 0.16f), Quaternion.Identity, ArenaPalette.Shade(ArenaPalette.SAND, 0.95f));
                // Pitched roof in team colour.
                b.Quad(new Vector3(-0.24f, 0.27f, -0.18f), new Vector3(0.24f, 0.27f, -0.18f), new Vector3(0.24f, 0.37f, 0f), new Vector3(-0.24f, 0.37f, 0f),
                    new Vector3(0, 1, -1), team);
                b.Quad(new Vector3(-0.24f, 0.27f, 0.18f), new Vector3(0.24f, 0.27f, 0.18f), new Vector3(0.24f, 0.37f, 0f), new Vector3(-0.24f, 0.37f, 0f),
                    new Vector3(0, 1, 1), light);
                // The gables are flush with the walls at x = 0.22 and peak at 0.36, just inside
                // the roof sheets, which reach 0.24 and 0.37, so they never poke through.
                b.AddFacet(new Vector3(-0.22f, 0.27f, -0.16f), new Vector3(-0.22f, 0.27f, 0.16f), new Vector3(-0.22f, 0.36f, 0f), -Vector3.UnitX, dark);
                b.AddFacet(new Vector3(0.22f, 0.27f, -0.16f), new Vector3(0.22f, 0.27f, 0.16f), new Vector3(0.22f, 0.36f, 0f), Vector3.UnitX, dark);
                // Centred just outside the wall at z = 0.16, so the door's front stands 0.015
                // proud and does not flicker against the wall.
                b.Box(new Vector3(0, 0.09f, 0.165f), new Vector3(0.06f, 0.06f, 0.01f), Quaternion.Identity, ArenaPalette.STEEL_DARK);
                foreach (float x in new[] { -0.14f, 0.14f })
                    b.Box(new Vector3(x, 0.17f, 0.165f), new Vector3(0.035f, 0.03f, 0.006f), Quaternion.Identity, Color.FromHex("#FFE9A8"));
                break;
            case UnitType.Tank:
                b.Box(new Vector3(0, 0.14f, 0), new Vector3(0.25f, 0.11f, 0.2f), Quaternion.Identity, team, dark);
                // Saw-tooth workshop roof.
                for (int i = 0; i < 3; i++)
                {
                    // Three teeth of 0.135 start at -0.2, -0.065 and 0.07 and end at 0.205, just
                    // past the wall at 0.2. Changing the count or the depth means changing the
                    // other.
                    float z = -0.2f + i * 0.135f;
                    b.Quad(new Vector3(-0.25f, 0.25f, z), new Vector3(0.25f, 0.25f, z), new Vector3(0.25f, 0.33f, z + 0.135f), new Vector3(-0.25f, 0.33f, z + 0.135f),
                        new Vector3(0, 1, -0.6f), ArenaPalette.STEEL);
                    b.Quad(new Vector3(-0.25f, 0.25f, z + 0.135f), new Vector3(0.25f, 0.25f, z + 0.135f), new Vector3(0.25f, 0.33f, z + 0.135f), new Vector3(-0.25f, 0.33f, z + 0.135f),
                        Vector3.UnitZ, Color.FromHex("#9FD3FF"));
                }
                b.Prism(new Vector3(0.15f, 0.25f, -0.12f), 0.045f, 0.035f, 0.24f, 6, ArenaPalette.Shade(concrete, 0.8f), ArenaPalette.STEEL_DARK);
                b.Box(new Vector3(0, 0.1f, 0.205f), new Vector3(0.13f, 0.09f, 0.01f), Quaternion.Identity, ArenaPalette.STEEL_DARK, ArenaPalette.STEEL);
                b.Box(new Vector3(-0.08f, 0.25f, 0.04f), new Vector3(0.035f, 0.012f, 0.035f), Quaternion.Identity, ArenaPalette.STEEL);
                break;
            default:
                // The turn is half the 45 degrees between corners, which points a flat side of the
                // octagon, not a corner, toward the door side.
                b.Prism(new Vector3(0, 0.03f, 0), 0.26f, 0.24f, 0.06f, 8, team, dark, MathF.PI / 8);
                b.Prism(new Vector3(0, 0.09f, 0), 0.17f, 0.17f, 0.004f, 8, Color.FromHex("#F2F2F2"), Color.FromHex("#F2F2F2"), MathF.PI / 8);
                // The disc's top is at 0.094 and the bars reach 0.096, so the cross lies visibly
                // on it. Both bars share one colour, so their overlap does not show.
                b.Box(new Vector3(0, 0.094f, 0), new Vector3(0.09f, 0.002f, 0.02f), Quaternion.Identity, ArenaPalette.STEEL_DARK);
                b.Box(new Vector3(0, 0.094f, 0), new Vector3(0.02f, 0.002f, 0.09f), Quaternion.Identity, ArenaPalette.STEEL_DARK);
                b.Prism(new Vector3(0.2f, 0.09f, -0.12f), 0.045f, 0.03f, 0.24f, 6, ArenaPalette.STEEL, ArenaPalette.STEEL_DARK);
                b.Prism(new Vector3(0, 0.09f, 0), 0.035f, 0.03f, 0.24f, 6, light, ArenaPalette.STEEL_DARK);
                break;
        }
        return $"{type} Factory";
    }
}
