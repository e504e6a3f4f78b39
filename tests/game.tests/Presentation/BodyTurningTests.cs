using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Presentation;

public sealed class BodyTurningTests
{
    /// <summary>A unit walked by the walk over every controller, and its twin turned by hand as one controller always turned.</summary>
    sealed class Pair
    {
        public required ForwardController Walked;
        public required Transform WalkedBody;
        public required Transform TwinRoot;
        public required Transform TwinBody;
        public readonly List<Vector3> Path = new();
        public bool Paused;
    }

    // Units walking over the globe, some aiming at a moving target, their controllers paused and resumed (which
    // moves the walk's slots about) and one joining mid-battle: every frame each body's turn equals, bit for bit,
    // the turn of a twin worked out by hand from a plain path list.
    [Fact]
    public void The_walk_over_every_controller_turns_each_body_as_its_own_late_update_did()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var rng = new Random(5);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 5f, 0f);
        var targetEntity = world.NewEntity();
        target.GetEcsEntityLink(true)!.entity = targetEntity;

        var pairs = new List<Pair>();
        int[] lastSegments = [1, 4, 9, 0, 12];
        Pair Make(int i)
        {
            var start = Vector3.Normalize(new Vector3(5f, i * 0.3f, -i * 0.2f)) * 5f;
            var entity = world.NewEntity();
            if (i % 3 == 0) entity.Get<CAiming>().eTarget = targetEntity;
            Transform Unit(string name, out Transform body, out ForwardController forward)
            {
                var root = new SceneObject(name);
                root.Transform.Position = start;
                body = new SceneObject("Body", root.Transform).Transform;
                forward = root.AddComponent<ForwardController>();
                forward.CustomRotation = body;
                forward.AnglePerSecond = 90f + 30f * i;
                forward.SegmentDistance = 0.05f;
                forward.LastSegments = lastSegments[i % lastSegments.Length];
                forward.SetUnitEntity(entity);
                return root.Transform;
            }
            Unit("walked" + i, out var walkedBody, out var walked);
            var twinRoot = Unit("twin" + i, out var twinBody, out var twin);
            // The twin is turned by hand only.
            twin.Enabled = false;
            return new Pair { Walked = walked, WalkedBody = walkedBody, TwinRoot = twinRoot, TwinBody = twinBody };
        }
        for (int i = 0; i < 10; i++) pairs.Add(Make(i));
        runtime.RunFrame();
        foreach (var p in pairs) p.Path.Add(p.TwinRoot.Position);

        for (int frame = 0; frame < 240; frame++)
        {
            if (frame == 60) pairs.Add(Make(10));
            target.Transform.Position = Vector3.Normalize(new Vector3(MathF.Sin(frame * 0.05f), 5f, MathF.Cos(frame * 0.05f))) * 5f;
            foreach (var p in pairs)
            {
                var root = p.Walked.Transform;
                var step = new Vector3(rng.NextSingle() - 0.3f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.4f) * 0.06f;
                var next = Vector3.Normalize(root.Position + step) * 5f;
                root.Position = next;
                p.TwinRoot.Position = next;
                if (rng.Next(25) == 0)
                {
                    p.Paused = !p.Paused;
                    p.Walked.Enabled = !p.Paused;
                }
            }
            runtime.RunFrame();
            float dt = Time.DeltaTime;
            foreach (var p in pairs)
            {
                // A controller's start records where it stands; its turn in that same frame has a path too short to turn.
                if (p.Path.Count == 0) p.Path.Add(p.TwinRoot.Position);
                else if (!p.Paused) TurnByHand(p, dt);
                Assert.Equal(p.TwinBody.Rotation, p.WalkedBody.Rotation);
                Assert.Equal(p.Path, p.Walked.LastPoints);
            }
        }
        Assert.Contains(pairs, p => p.Paused);
        world.Destroy();
    }

    [RunOrder(-10)]
    sealed class EarlyLateSwitch : ViewComponent
    {
        public ForwardController? Target;

        protected override void LateUpdate()
        {
            if (Target != null) Target.Enabled = true;
            Target = null;
        }
    }

    // Switched on by a late update that runs before the walk: like any late update joined during a walk, it turns
    // from the next frame on, not in the walk already under way.
    [Fact]
    public void A_controller_switched_on_during_the_late_step_turns_from_the_next_frame()
    {
        using var runtime = GameTestRuntime.Create();
        var unit = new SceneObject("Unit");
        unit.Transform.Position = new Vector3(5f, 0f, 0f);
        var forward = unit.AddComponent<ForwardController>();
        forward.AnglePerSecond = 30f;
        runtime.RunFrame();
        forward.Enabled = false;
        unit.Transform.Position = new Vector3(5f, 0f, 0.5f);
        var before = unit.Transform.Rotation;
        new SceneObject("Switch").AddComponent<EarlyLateSwitch>().Target = forward;
        runtime.RunFrame();
        Assert.True(forward.Enabled);
        Assert.Equal(before, unit.Transform.Rotation);
        runtime.RunFrame();
        Assert.NotEqual(before, unit.Transform.Rotation);
    }

    /// <summary>The controller's frame as it always ran, on a plain list: record the path, then turn.</summary>
    static void TurnByHand(Pair p, float dt)
    {
        var c = p.Walked;
        var position = p.TwinRoot.Position;
        if (Vector3.Distance(position, p.Path[^1]) >= c.SegmentDistance)
        {
            p.Path.Add(position);
            if (p.Path.Count > c.LastSegments) p.Path.RemoveAt(0);
        }
        if (p.Path.Count < 2) return;
        var last = p.Path[^1];
        var up = GlobeMath.SafeNormalize(last);
        var direction = ForwardController.AimedTargetPosition(c.UnitEntity) is { } aimed ? aimed - last : last - p.Path[0];
        var forward = GlobeMath.SafeNormalize(GlobeMath.ProjectOnPlane(direction, up));
        if (forward == Vector3.Zero || up == Vector3.Zero) return;
        var goal = Rotations.LookRotation(forward, up);
        p.TwinBody.Rotation = ForwardController.TurnToward(p.TwinBody.Rotation, goal, c.AnglePerSecond * Math.Max(dt, ForwardController.MIN_FRAME_TIME));
    }
}
