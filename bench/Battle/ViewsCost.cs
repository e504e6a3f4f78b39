using System.Diagnostics;
using System.Globalization;
using Spherefront.Engine;

namespace Spherefront.Bench.Battle;

/// <summary>
/// The battle rig's frames split into the update walk (per-frame pipeline and update views), the late-update walk
/// (the per-unit views), the physics stage (the step with the pose write-back) and Jitter2's step inside it.
/// Warmed up first, so what is timed runs as optimised code.
/// <c>dotnet run -c Release --project bench -- views-cost [units] [frames]</c>
/// </summary>
static class ViewsCost
{
    const int WARM_UP_FRAMES = 400;

    public static int Run(string[] args)
    {
        int units = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        using var rig = new BattleRig(units);
        var probe = new PhaseProbe();
        probe.Attach(new SceneObject("PhaseProbe"));
        rig.Runtime.RunFrames(WARM_UP_FRAMES);
        probe.Reset();
        rig.PhysicsTimer.Reset();
        var world = rig.Physics.World;
        long libraryTicks = world.LibraryStepTicks;
        long librarySteps = world.LibraryStepCount;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        rig.Runtime.RunFrames(frames);
        double frameMs = PhaseProbe.Milliseconds(Stopwatch.GetTimestamp() - start) / frames;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        double jitterMs = PhaseProbe.Milliseconds(world.LibraryStepTicks - libraryTicks) / Math.Max(1, world.LibraryStepCount - librarySteps);
        double stageMs = rig.PhysicsTimer.MeanMilliseconds;
        Console.WriteLine(FormattableString.Invariant(
            $"{units} units ({rig.LiveUnits} live), {frames} frames: frame {frameMs:F3} ms (process CPU {cpuMs:F3} ms), update walk {PhaseProbe.Milliseconds(probe.UpdateTicks) / frames:F3} ms, late-update walk {PhaseProbe.Milliseconds(probe.LateTicks) / frames:F3} ms, physics stage {stageMs:F3} ms (Jitter2's step {jitterMs:F3} ms, the rest {stageMs - jitterMs:F3} ms)"));
        return 0;
    }
}
