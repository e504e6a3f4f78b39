/*
 * Checks the aiming, child-destroying and child-sorting helpers on transforms in a live test
 * runtime. Angles are compared around the circle, because the same rotation can be read as 350 or
 * as -10 degrees. The destruction test steps the runtime by a frame to tell deferred from
 * immediate removal.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Common;

public class TransformExtensionsTests
{
    static void AssertNear(float expected, float actual) =>
        Assert.True(MathF.Abs(DeltaDegrees(expected, actual)) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Wraps the difference into -180 up to but not including 180. For 350 and 10 it is 340, then
    /// 880 % 360 = 160, then -20. Adding 540 first keeps the value positive, since the C# remainder
    /// takes the sign of its left operand.
    /// </summary>
    static float DeltaDegrees(float a, float b) => ((a - b) % 360f + 540f) % 360f - 180f;

    [Fact]
    public void LookAtWithLimits_without_limits_is_a_look_at_that_keeps_the_roll()
    {
        using var runtime = GameTestRuntime.Create();
        var t = new SceneObject("gun").Transform;
        t.EulerAngles = new Vector3(0f, 0f, 25f);
        var target = new Vector3(3f, 2f, -4f);
        // A limit of -1 means unlimited, so pitch and yaw must match a plain LookAt while the roll
        // of 25 set above survives.
        t.LookAtWithLimits(target, -1f, -1f);

        var reference = new SceneObject("reference").Transform;
        reference.LookAt(target);
        AssertNear(reference.EulerAngles.X, t.EulerAngles.X);
        AssertNear(reference.EulerAngles.Y, t.EulerAngles.Y);
        AssertNear(25f, t.EulerAngles.Z);
    }

    [Fact]
    public void LookAtWithLimits_clamps_signed_angles()
    {
        using var runtime = GameTestRuntime.Create();
        var t = new SceneObject("gun").Transform;
        // Straight behind and well above: unlimited this is about (-34, 180).
        t.LookAtWithLimits(new Vector3(0f, 2f, -3f), 10f, 30f);
        // Aiming upwards is a negative pitch, so about -34 is cut to -10. Clamping the unsigned
        // reading of 326 would give +10 instead.
        AssertNear(-10f, t.EulerAngles.X);
        // Straight behind is equally far from both yaw limits, so +30 and -30 both pass. A reading
        // of 330 is folded to -30 first.
        float y = t.EulerAngles.Y > 180f ? t.EulerAngles.Y - 360f : t.EulerAngles.Y;
        Assert.True(MathF.Abs(MathF.Abs(y) - 30f) < 0.05f, $"yaw {y} should sit at a limit");
    }

    [Fact]
    public void LookAtY_turns_only_around_y()
    {
        using var runtime = GameTestRuntime.Create();
        var t = new SceneObject("turret").Transform;
        t.LocalEulerAngles = new Vector3(10f, 0f, 5f);
        // The target lies along +X, which is a yaw of 90. Its height of 3 must not tilt the
        // turret, so X stays at 10.
        t.LookAtY(new Vector3(5f, 3f, 0f));
        AssertNear(10f, t.LocalEulerAngles.X);
        AssertNear(90f, t.LocalEulerAngles.Y);
        AssertNear(5f, t.LocalEulerAngles.Z);
    }

    [Fact]
    public void Children_are_destroyed_at_the_end_of_the_frame_or_at_once()
    {
        using var runtime = GameTestRuntime.Create();
        var parent = new SceneObject("parent");
        var a = new SceneObject("a", parent.Transform);
        var b = new SceneObject("b", parent.Transform);
        var grandchild = new SceneObject("g", a.Transform);
        parent.Transform.DestroyChildren();
        // DestroyChildren only marks the children. They are still alive here and go, grandchild
        // included, when the frame has run.
        Assert.False(a.IsDestroyed);
        runtime.RunFrame();
        Assert.True(a.IsDestroyed && b.IsDestroyed && grandchild.IsDestroyed);
        Assert.False(parent.IsDestroyed);

        var c = new SceneObject("c", parent.Transform);
        parent.Transform.DestroyChildrenImmediate();
        // No frame runs between the call and this check, which is what sets the immediate variant
        // apart.
        Assert.True(c.IsDestroyed);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void ReorderChildren_sorts_siblings_by_their_components()
    {
        using var runtime = GameTestRuntime.Create();
        var list = new SceneObject("list");
        // Created out of order, so leaving the siblings untouched would fail the test.
        foreach (var n in new[] { "c", "a", "b" })
        {
            new SceneObject(n, list.Transform).AddComponent<Marker>();
        }
        // The comparer receives the Marker components, not the transforms, so each sibling needs
        // one.
        list.Transform.ReorderChildren(Comparer<Marker>.Create((x, y) => string.CompareOrdinal(x.Name, y.Name)));
        Assert.Equal(new[] { "a", "b", "c" }, list.Transform.Children.Select(c => c.SceneObject.Name));
    }

    sealed class Marker : ViewComponent
    {
    }
}
