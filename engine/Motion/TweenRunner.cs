/*
 * Keeps one runtime's tweens and steps them once per frame. Add stores a tween and ensures a
 * TweenDriver exists; that driver's Update calls Update here, which advances the playing tweens.
 * Kill and KillAll only mark tweens, and finished, killed or nested ones leave the list at the end
 * of Update.
 */
namespace Spherefront.Engine.Motion;

/// <summary>One runtime's running tweens and settings; a hidden kept-alive driver advances them in the update step.</summary>
internal sealed class TweenRunner
{
    const string DRIVER_NAME = "[Tweens]";

    readonly EngineRuntime m_runtime;
    readonly List<Tween> m_tweens = new();
    TweenDriver? m_driver;

    TweenRunner(EngineRuntime runtime) => m_runtime = runtime;

    public static TweenRunner Of(EngineRuntime runtime) => runtime.GetOrAddService(rt => new TweenRunner(rt));

    public TweenSettings Settings { get; set; } = new();
    public bool IsInitialised { get; set; }

    /// <summary>Tweens run by the facility itself (not nested in a sequence), paused ones included.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in m_tweens)
                if (t.IsActive && !t.IsNested) n++;
            return n;
        }
    }

    public void Add(Tween tween)
    {
        m_tweens.Add(tween);
        EnsureDriver();
    }

    void EnsureDriver()
    {
        // A driver whose destruction was requested is replaced, so the next Add gets tweens moving
        // again.
        if (m_driver != null && !m_driver.IsDestroyRequested) return;
        var holder = SceneObject.CreateDetached(DRIVER_NAME, m_runtime);
        m_runtime.Scenes.KeepAliveScene.AddRoot(holder);
        m_driver = holder.AddComponent<TweenDriver>();
        m_driver.m_runner = this;
    }

    public int Kill(object target, bool complete)
    {
        int n = 0;
        // Walks a snapshot because completing a tween runs callbacks, which may add tweens and
        // would break a foreach over the live list. IsActive is read per tween, so one killed by
        // an earlier callback is not counted.
        foreach (var t in m_tweens.ToArray())
        {
            if (!t.IsActive || t.IsNested || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete)
    {
        int n = 0;
        foreach (var t in m_tweens.ToArray())
        {
            if (!t.IsActive || t.IsNested) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void Update()
    {
        var clock = m_runtime.Clock;
        float scaled = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;
        // Tweens made by callbacks during this walk start in the next frame.
        int count = m_tweens.Count;
        // Indexing tolerates callbacks that append, and nothing is removed before the walk ends,
        // so indexes below count stay valid.
        for (int i = 0; i < count; i++)
        {
            var t = m_tweens[i];
            if (!t.IsPlaying || t.IsNested) continue;
            if (!t.TargetAlive) { t.Kill(); continue; }
            try { t.Advance(t.UnscaledTime ? unscaled : scaled); }
            catch (Exception ex)
            {
                // Killed without completion, so the failed tween's end value and completion
                // callback are not forced; the walk goes on to the next tween.
                t.Kill();
                if (Settings.SafeMode) m_runtime.Logger.Warning($"A tween on {Describe(t.Target)} failed and was killed: {ex.Message}", "Tweens");
                else m_runtime.Logger.Exception(ex, $"tween on {Describe(t.Target)}");
            }
        }
        // Paused tweens are still active and stay; nested ones go because their sequence drives
        // them.
        m_tweens.RemoveAll(t => !t.IsActive || t.IsNested);
    }

    static string Describe(object? target) => target switch
    {
        null => "no target",
        SceneObject o => $"\"{o.Name}\"",
        Component c => c.ToString(),
        _ => target.ToString() ?? target.GetType().Name,
    };
}
