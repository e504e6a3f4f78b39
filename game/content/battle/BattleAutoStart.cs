using Spherefront.Engine;

namespace Game.Content;

/// <summary>
/// Presses the pre-fight play button as soon as it shows, for runs nobody plays by hand: both sides bots,
/// or the stress run.
/// </summary>
internal sealed class BattleAutoStart : ViewComponent
{
    public PreFightPlayButton? Button { get; set; }

    protected override void LateUpdate()
    {
        if (Button == null || Button.IsDestroyed)
        {
            Enabled = false;
            return;
        }
        // The button starts when the battle's pause shows it; pressing it earlier would be undone.
        if (!Button.IsActiveAndEnabled) return;
        if (!Button.alreadyPressed) Button.OnButtonPressed();
        Enabled = false;
    }

    /// <summary>Whether the command line asked for a battle that plays itself.</summary>
    public static bool Wanted(EngineRuntime runtime) =>
        runtime.GetService<LaunchOptions>() is { } launch && (launch.Bots == BotSides.Both || launch.Stress != null);
}
