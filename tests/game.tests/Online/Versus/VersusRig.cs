using System.Numerics;
using Game;
using Spherefront.Ecs;

namespace Spherefront.Game.Tests.Online.Versus;

/// <summary>
/// Two players in one process, each on a thread of its own (the battle's random source and engine are per
/// thread), meet in the lobby of a real room service and play one versus battle.
/// </summary>
internal static class VersusRig
{
    public const int SEED = 7;

    public static (HeadlessVersusResult A, HeadlessVersusResult B) Play(Uri server, HeadlessVersusOptions a, HeadlessVersusOptions b) =>
        Play(server, server, a, b);

    /// <summary>Each player reaches the service at its own address (a <see cref="CuttableLink"/> in between, say).</summary>
    public static (HeadlessVersusResult A, HeadlessVersusResult B) Play(Uri serverA, Uri serverB, HeadlessVersusOptions a, HeadlessVersusOptions b)
    {
        HeadlessVersusResult? first = null, second = null;
        var ta = new Thread(() => first = HeadlessVersus.Run(serverA, SEED, a));
        var tb = new Thread(() => second = HeadlessVersus.Run(serverB, SEED, b));
        ta.Start();
        // The first makes the room, the second joins it.
        Thread.Sleep(300);
        tb.Start();
        ta.Join();
        tb.Join();
        return (first!, second!);
    }

    public static bool FactoryAt(HeadlessVersusFrame f, Vector3 point)
    {
        var factories = f.Host.GetWorld()!.GetFilter<EcsFilter<CFactory, CSceneObject>>();
        foreach (var i in factories)
        {
            if (factories.Get2(i).transform is { } t && Vector3.Distance(t.Position, point) < 0.01f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The same point on the other side's half.</summary>
    public static Vector3 Mirror(Vector3 p) => new(p.X, -p.Y, p.Z);

    /// <summary>A point of side 1's half, seen from <paramref name="side"/>.</summary>
    public static Vector3 OnHalfOf(int side, Vector3 side1Point) => side == 1 ? side1Point : Mirror(side1Point);

    /// <summary>A fresh folder for one player's log and replay, left on disk so a failed test's logs can be read.</summary>
    public static string Folder(string test, string player)
    {
        string path = Path.Combine(Path.GetTempPath(), "spherefront-versus-tests", $"{test[..Math.Min(test.Length, 40)]}-{DateTime.UtcNow:HHmmss}-{Guid.NewGuid():N}"[..60], player);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The commands that ran, up to the battle's end.</summary>
    public static List<TimedCommand> Ran(SharedBattle shared) =>
        shared.Timeline.Commands.Where(c => c.Tick <= shared.FinishedTick).ToList();
}
