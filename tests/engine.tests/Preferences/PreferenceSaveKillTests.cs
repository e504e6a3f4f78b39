using System.Diagnostics;
using Xunit.Abstractions;

namespace Spherefront.Engine.Tests;

/// <summary>
/// A process that saves the preferences over and over is killed at random moments (starting, loading,
/// mid-write, mid-rename); after each kill the store must load whole and hold at least the last
/// generation the process reported saved, with every key of that one generation.
/// </summary>
public sealed class PreferenceSaveKillTests(ITestOutputHelper output) : IDisposable
{
    const int RUNS = 40;
    readonly DirectoryInfo m_dir = Directory.CreateTempSubdirectory("sf-prefs-kill-");

    public void Dispose() => m_dir.Delete(recursive: true);

    internal static string SaverDll()
    {
        // tests/engine.tests/bin/<Configuration>/<tfm>/ → tests/tools/PreferenceSaveLoop/bin/<Configuration>/<tfm>/
        var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tests = tfm.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(tests, "tools", "PreferenceSaveLoop", "bin", tfm.Parent.Name, tfm.Name, "PreferenceSaveLoop.dll");
        Assert.True(File.Exists(dll), $"build the save loop first: {dll}");
        return dll;
    }

    /// <param name="mode">"small": each save appends a few bytes; "churn": each one changes 16 KB, so whole writes come every few saves.</param>
    [Theory]
    [InlineData("small")]
    [InlineData("churn")]
    public void No_saved_value_is_lost_or_torn_by_a_kill(string mode)
    {
        var dll = SaverDll();
        var random = new Random(1234);
        int lastAcknowledged = 0, killedWhileSaving = 0;
        for (int run = 0; run < RUNS; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(m_dir.FullName);
            psi.ArgumentList.Add(mode);
            using var saver = Process.Start(psi)!;
            int acknowledged = 0;
            saver.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
                    Volatile.Write(ref acknowledged, int.Parse(line[6..]));
            };
            saver.BeginOutputReadLine();
            // Every other run waits for the first save before its random delay: on a busy machine the process
            // may need longer than any fixed delay just to start, and the kills must land among the saves too.
            if (run % 2 == 1) WaitForFirstSave(() => Volatile.Read(ref acknowledged) > 0 || saver.HasExited);
            Thread.Sleep(random.Next(0, run % 2 == 1 ? 60 : 400));
            saver.Kill();
            saver.WaitForExit();
            if (Volatile.Read(ref acknowledged) > 0) killedWhileSaving++;
            lastAcknowledged = Math.Max(lastAcknowledged, Volatile.Read(ref acknowledged));

            var rt = TestRuntime.Create(new EngineOptions { DataDirectory = m_dir.FullName });
            var store = rt.Preferences;
            var problems = rt.Captured().Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
            Assert.True(problems.Count == 0, $"run {run}: {string.Join("; ", problems)}");
            int generation = store.GetInt("generation");
            Assert.True(generation >= lastAcknowledged, $"run {run}: the disk holds generation {generation}, {lastAcknowledged} was reported saved");
            if (generation > 0)
            {
                foreach (var key in new[] { "a", "b", "c" })
                    Assert.StartsWith($"{generation}:", store.GetString(key));
            }
            lastAcknowledged = generation;
            rt.Logger.FindSink<FileLogSink>()?.Dispose();
        }
        Assert.Empty(m_dir.GetFiles("preferences.corrupt-*"));
        // The kills must have landed among the saves, not all before the first one.
        Assert.True(killedWhileSaving >= RUNS / 4, $"only {killedWhileSaving} of {RUNS} kills came after a save");
        output.WriteLine($"{mode}: {RUNS} kills, {killedWhileSaving} after at least one save, generation {lastAcknowledged} at the end, 0 lost or torn");
    }

    static void WaitForFirstSave(Func<bool> done)
    {
        var sw = Stopwatch.StartNew();
        while (!done() && sw.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);
    }
}
