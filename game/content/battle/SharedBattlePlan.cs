using Spherefront.Engine;
using Spherefront.Engine.UI;
using Spherefront.Online.Client;

namespace Game.Content;

/// <summary>
/// Whether the battle being built is shared: a versus battle its room describes, or a replay the command
/// line asked for. Chosen before the scene is built (the seed, the side the camera and the interface show),
/// attached to the host once it exists.
/// </summary>
public sealed class SharedBattlePlan
{
    VersusStart? m_versus;
    RoomClient? m_client;
    BattleReplay? m_replay;
    bool m_rejoining;
    VersusMemory? m_memory;
    IReadOnlyList<object> m_early = [];
    string? m_problem;
    string m_problemTitle = SharedBattleView.CANNOT_START_TITLE;

    public int? Seed { get; private set; }
    public int LocalSide { get; private set; } = 1;

    public static SharedBattlePlan? Prepare(EngineRuntime runtime, SimulationConfig config)
    {
        if (runtime.GetService<ReplayRequest>() is { } request)
        {
            BattleReplay replay;
            try
            {
                replay = BattleReplayFile.Read(request.Path);
            }
            catch (InvalidDataException e)
            {
                Log.Error($"The replay cannot be played: {e.Message}");
                return null;
            }
            var plan = new SharedBattlePlan { m_replay = replay, Seed = replay.Seed, LocalSide = replay.Side };
            string fingerprint = BattleConfigFingerprint.Of(config);
            if (replay.ConfigFingerprint != fingerprint)
            {
                plan.m_problem = $"This replay was played with another battle configuration ({replay.ConfigFingerprint}, here {fingerprint}); it would not end the same way.";
                plan.m_problemTitle = "ANOTHER CONFIGURATION";
            }
            TurnBotsOff(config);
            return plan;
        }
        var client = Services.Get<NetworkManager>()?.Client;
        if (client?.CurrentRoom is not { } room)
        {
            return null;
        }
        var start = VersusStart.FromRoom(room, out var problem);
        if (start == null)
        {
            if (problem != null) Log.Warning($"[Versus] No versus battle: {problem}; this battle is against the bot.");
            return null;
        }
        var memory = runtime.GetOrAddService(_ => new VersusMemory());
        var versus = new SharedBattlePlan
        {
            m_versus = start,
            m_client = client,
            Seed = start.Seed,
            LocalSide = start.LocalSide,
            // Back in a battle it played here, or joined to a room whose battle had started (dropped before its scene came up).
            m_rejoining = memory.IsBattleOf(room.Name, start.Seed) || runtime.GetService<VersusInbox>() is { CameBack: true },
            m_memory = memory,
            m_early = runtime.GetService<VersusInbox>()?.Take(room.Name) ?? [],
        };
        memory.RoomName = room.Name;
        memory.Seed = start.Seed;
        string own = BattleConfigFingerprint.Of(config);
        if (start.ConfigFingerprint != own)
        {
            versus.m_problem = $"Your battle configuration differs from the room's ({own}, the room {start.ConfigFingerprint}); the battle cannot start.";
        }
        TurnBotsOff(config);
        return versus;
    }

    // Who plays a side is the shared battle's to say: a bot only where the room put one or a player dropped.
    static void TurnBotsOff(SimulationConfig config)
    {
        config.bots.enableEnemyBot = false;
        config.bots.enablePlayerBot = false;
    }

    public void Attach(SceneBuildContext context, GameSimulation host, Canvas hud)
    {
        var view = host.SceneObject.AddComponent<SharedBattleView>();
        view.Problem = m_problem;
        view.ProblemTitle = m_problemTitle;
        if (m_replay != null)
        {
            host.Shared = ReplayLink.Battle(m_replay);
            view.Replay = m_replay;
            ReplayDress.Apply(hud, $"{m_replay.SideNames[0]} vs {m_replay.SideNames[1]}");
        }
        else if (m_versus != null && m_client != null)
        {
            // Back in the same battle: this device's own past goes on in the new scene (what it agreed never changes).
            var earlier = m_rejoining ? m_memory?.Session : null;
            earlier?.Dispose();
            var session = new VersusSession(m_client, m_versus, m_rejoining, earlier?.Turns, m_early);
            if (m_memory != null)
            {
                m_memory.Session = session;
            }
            if (m_problem != null)
            {
                session.Halt(m_problem);
            }
            if (session.Timeline.Commands.Count == 0)
            {
                foreach (int side in m_versus.BotSides)
                {
                    session.Timeline.Add(0, BattleCommand.BotTakesSide(side));
                }
            }
            host.Shared = new SharedBattle(m_versus.LocalSide, [m_versus.SideName(1), m_versus.SideName(2)], session.Timeline, session);
            session.Battle = host.Shared;
            view.Session = session;
            Log.Info($"[Versus] {(m_rejoining ? "Back in" : "Starting")} a versus battle, seed {m_versus.Seed}: side {m_versus.LocalSide} of {m_versus.SideName(1)} vs {m_versus.SideName(2)}.");
        }
        view.Host = host;
        view.Notices = BattleNotices.Build(hud, BattleExit.Leave);
    }
}
