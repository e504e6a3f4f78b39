using System.Globalization;

namespace Game.Headless;

/// <summary>How a headless battle went and what its frames cost (mean milliseconds per rendered frame).</summary>
public sealed record HeadlessBattleResult(
    string? ResultLine,
    double Seconds,
    int Frames,
    HeadlessSideReport Team1,
    HeadlessSideReport Team2,
    int PeakUnits,
    double PipelineMs,
    double PhysicsStepPipelineMs,
    double PhysicsMs,
    double FrameMs,
    string Fingerprint,
    int Warnings,
    IReadOnlyList<string> Errors)
{
    public const string NO_RESULT = "NO RESULT";

    /// <summary>Why no battle could be played (an unusable configuration); null when it was.</summary>
    public string? ConfigProblem { get; init; }

    public bool Decided => ResultLine != null;

    /// <summary>The report lines as the app prints them.</summary>
    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        yield return ResultLine ?? $"{NO_RESULT}: nothing was decided in {Seconds:F0} simulated seconds";
        yield return string.Create(c, $"length: {Seconds:F2} s simulated, {Frames} frames");
        foreach (var side in new[] { Team1, Team2 })
        {
            yield return string.Create(c, $"team {side.TeamId} ({side.Name}): {side.Buildings} buildings, {side.Units} units made");
        }
        yield return string.Create(c, $"peak live units: {PeakUnits}");
        yield return string.Create(c,
            $"frame cost (ms per frame): per-frame pipeline {PipelineMs:F3}, physics-step pipeline {PhysicsStepPipelineMs:F3}, physics {PhysicsMs:F3}, total {FrameMs:F3}");
        yield return $"fingerprint: {Fingerprint}";
        yield return string.Create(c, $"log: {Warnings} warnings, {Errors.Count} distinct errors");
        foreach (var error in Errors)
        {
            yield return "error: " + error;
        }
    }
}
