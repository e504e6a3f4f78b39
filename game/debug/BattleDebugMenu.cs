/*
 * Controls and inspects a running battle from a debug page. Construct builds two alternative
 * sections, a notice when there is no live world and the controls when there is one. The world is
 * looked up again on each use, so the page follows battles as they start and end. Speed changes go
 * straight to Time.TimeScale, kills act on the world at once, and spawns are queued in the shared
 * requests for the battle to take.
 */
using Spherefront.Ecs;
using Spherefront.Engine;
using UDM;

namespace Game.Debug;

/// <summary>The "Battle" page: game speed, pause, spawning and killing, and the live unit counts.</summary>
public sealed class BattleDebugMenu : ADebugMenu
{
    public const string NAME = "Battle";
    const float MAX_TIME_SCALE = 4f;
    /// <summary>
    /// These are the ids that BattleDebugRequests.Spawn accepts; any other id makes it throw.
    /// </summary>
    static readonly int[] s_teams = { 1, 2 };

    UnitType m_unitType = UnitType.Soldier;
    int m_teamId = 1;
    float m_scaleBeforePause = 1f;

    public override string Name => NAME;

    static GameSimulation? Battle => EngineRuntime.Current == null ? null : Objects.FindObjectOfType<GameSimulation>();

    /// <summary>
    /// A world that has been destroyed counts as none, so callers need only a null check.
    /// </summary>
    static EcsWorld? World => Battle?.GetWorld() is { } world && world.IsAlive() ? world : null;

    public static string TeamName(int teamId) => teamId == 1 ? "Blue (you)" : "Red (enemy)";

    public override void Construct(IContainer container)
    {
        container.ShowIf(() => World == null, c => c.Label("No battle is running."));
        container.ShowIf(() => World != null, c =>
        {
            c.Label("Game speed");
            c.FloatSlider(() => Time.TimeScale).MinMax(0f, MAX_TIME_SCALE).ShowValue(true, 2).OnValueChanged(v => Time.TimeScale = v);
            c.Horizontal(h =>
            {
                h.Button("×0.5").OnClick(() => Time.TimeScale = 0.5f);
                h.Button("×1").OnClick(() => Time.TimeScale = 1f);
                h.Button("×2").OnClick(() => Time.TimeScale = 2f);
            });
            // The tick is derived from the time scale, so dragging the speed slider to 0 shows as
            // paused too.
            c.CheckBox("Pause", () => Time.TimeScale == 0f).OnValueChanged(SetPaused);
            c.Separator();

            c.Label("Spawn a unit");
            c.Dropdown(() => m_unitType).OnValueChanged(v => m_unitType = v);
            c.Dropdown(() => m_teamId, s_teams).CustomNaming(TeamName).OnValueChanged(v => m_teamId = v);
            c.Button("Spawn").OnClick(() => BattleDebugRequests.Shared().Spawn(m_unitType, m_teamId));
            c.Separator();

            c.Horizontal(h =>
            {
                h.Button("Kill blue").OnClick(() => KillSide(1));
                h.Button("Kill red").OnClick(() => KillSide(2));
            });
            c.LabelValue("Blue units", () => CountUnits(1));
            c.LabelValue("Red units", () => CountUnits(2));
            c.LabelValue("Blue factories", () => CountFactories(1));
            c.LabelValue("Red factories", () => CountFactories(2));
        });
    }

    /// <summary>
    /// Remembers the speed on pausing: at ×2, pausing stores 2 and sets 0, and resuming returns to
    /// 2. A scale already at 0 is not stored, as resuming would then leave the game stopped.
    /// Unticking while the game runs changes nothing.
    /// </summary>
    void SetPaused(bool paused)
    {
        if (paused)
        {
            if (Time.TimeScale > 0f) m_scaleBeforePause = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        else if (Time.TimeScale == 0f)
        {
            Time.TimeScale = m_scaleBeforePause > 0f ? m_scaleBeforePause : 1f;
        }
    }

    /// <summary>Takes every bit of health from the side, as the K and L keys do.</summary>
    public static void KillSide(int teamId)
    {
        if (World is { } world) SDead.KillSide(world.GetFilter<EcsFilter<CHealth, CTeamId, CSceneObject>.Exclude<CDead>>(), teamId);
    }

    /// <summary>
    /// Counts living entities that move towards the enemy, so factories are counted separately.
    /// Gives 0 when no battle runs.
    /// </summary>
    public static int CountUnits(int teamId) =>
        World is { } world ? CountTeam(world.GetFilter<EcsFilter<CMovesTowardsEnemy, CTeamId>.Exclude<CDead>>(), teamId) : 0;

    public static int CountFactories(int teamId) =>
        World is { } world ? CountTeam(world.GetFilter<EcsFilter<CFactory, CTeamId>.Exclude<CDead>>(), teamId) : 0;

    /// <summary>
    /// Generic over the first component, so both counts share one loop; the team is always the
    /// second component, read through Get2.
    /// </summary>
    static int CountTeam<T>(EcsFilter<T, CTeamId>.Exclude<CDead> filter, int teamId) where T : struct
    {
        int count = 0;
        foreach (var i in filter)
        {
            if (filter.Get2(i).teamId == teamId) count++;
        }
        return count;
    }
}
