/*
 * Pins down the sign convention of CombatMath.RotateAround and the way SMoveUnits.ChooseDirection
 * picks a side when obstacles stand ahead. The direction tests place boxes along the +45 and −45
 * rays with that same rotation, so they depend on the convention checked first.
 */
using System.Numerics;
using Game;

namespace Spherefront.Game.Tests.Combat;

public sealed class SteeringTests
{
    static readonly Vector3 s_up = Vector3.UnitY;
    static readonly Vector3 s_forward = Vector3.UnitZ;

    [Fact]
    public void Positive_angles_turn_the_heading_toward_up_cross_forward()
    {
        // Up cross forward is Y × Z = X, so a quarter turn takes Z onto +X, and −45 degrees gives
        // (−√0.5, 0, √0.5).
        var turned = CombatMath.RotateAround(s_forward, s_up, 90f);
        Assert.Equal(1f, turned.X, 5);
        Assert.Equal(0f, turned.Z, 5);
        var back = CombatMath.RotateAround(s_forward, s_up, -45f);
        Assert.Equal(-MathF.Sqrt(0.5f), back.X, 5);
        Assert.Equal(MathF.Sqrt(0.5f), back.Z, 5);
    }

    // Obstacles as distances along the +45 and −45 rays (null: none within reach).
    [Theory]
    [InlineData(null, null, 45f)]
    [InlineData(null, 2f, 45f)]
    [InlineData(2f, null, -45f)]
    [InlineData(1.5f, 3f, -45f)]
    [InlineData(3f, 1.5f, 45f)]
    [InlineData(2f, 2f, 45f)]
    [InlineData(6f, 2f, 45f)]
    public void ChooseDirection_takes_the_freer_side(float? plusDistance, float? minusDistance, float expected)
    {
        using var rig = new CombatRig();
        var origin = new Vector3(0f, 0f, 0f);
        const float HALF = 0.25f;
        // Each box's near face sits at the given distance along its ray.
        if (plusDistance is float d1)
        {
            // The plus side uses the obstacle layer and the minus side the building layer, so both
            // must block. With 3 and 1.5 the answer is 45 only if the building is seen; otherwise
            // the lone obstacle would push the choice to −45.
            rig.Box(BattleLayers.OBSTACLE_NAME, origin + CombatMath.RotateAround(s_forward, s_up, 45f) * (d1 + HALF), new Vector3(HALF * 2));
        }
        if (minusDistance is float d2)
        {
            rig.Box(BattleLayers.BUILDING_NAME, origin + CombatMath.RotateAround(s_forward, s_up, -45f) * (d2 + HALF), new Vector3(HALF * 2));
        }
        // Equal distances, as with 2 and 2, settle on +45.
        Assert.Equal(expected, SMoveUnits.ChooseDirection(origin, s_forward, s_up));
    }

    [Fact]
    public void ChooseDirection_ignores_colliders_on_other_layers()
    {
        using var rig = new CombatRig();
        rig.Box("Default", CombatMath.RotateAround(s_forward, s_up, 45f) * 1.5f, new Vector3(0.5f));
        rig.Box(BattleLayers.OBSTACLE_NAME, CombatMath.RotateAround(s_forward, s_up, -45f) * 1.5f, new Vector3(0.5f));
        Assert.Equal(45f, SMoveUnits.ChooseDirection(Vector3.Zero, s_forward, s_up));
    }
}
