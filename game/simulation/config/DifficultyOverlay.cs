namespace Game.Simulation;

/// <summary>
/// What a difficulty level changes in the battle configuration; a value left null keeps the configuration's own.
/// Only tuning changes: the bot decides by the same rules, at another pace and with other balance values.
/// </summary>
public sealed record DifficultyOverlay
{
    /// <summary>Multiplies every wait of the bot: after each building type and after a decision that built nothing.</summary>
    public float? BotWaitScale { get; init; }
    /// <summary>Seconds before the bot's first decision.</summary>
    public MinMaxValue? BotFirstDecisionDelay { get; init; }
    /// <summary>The bot builds no more while it owns this many factories.</summary>
    public int? BotMaxBuildings { get; init; }
    /// <summary>Relative chance of the bot choosing a tank factory.</summary>
    public float? BotTankWeight { get; init; }
    /// <summary>Starting and maximum health of each base.</summary>
    public float? BaseHealth { get; init; }
    /// <summary>Seconds between two shots of a base's gun.</summary>
    public float? BaseAttackInterval { get; init; }
    /// <summary>Multiplies the cooldown of the player's build buttons.</summary>
    public float? ButtonCooldownScale { get; init; }

    public static readonly DifficultyOverlay NONE = new();

    public void ApplyTo(SimulationConfig config)
    {
        var bots = config.bots;
        if (BotWaitScale is float wait)
        {
            for (int i = 0; i < bots.buildingSettings.Length; i++)
            {
                bots.buildingSettings[i].spawnDelay = Scaled(bots.buildingSettings[i].spawnDelay, wait);
            }
            bots.invalidDecisionCooldown = Scaled(bots.invalidDecisionCooldown, wait);
        }
        if (BotFirstDecisionDelay is { } first) bots.firstDecisionDelay = new MinMaxValue(first.min, first.max);
        if (BotMaxBuildings is int max) bots.stopBuildingAfterXBuildings = max;
        if (BotTankWeight is float tank)
        {
            for (int i = 0; i < bots.buildingSettings.Length; i++)
            {
                if (bots.buildingSettings[i].unitType == UnitType.Tank) bots.buildingSettings[i].spawnWeight = tank;
            }
        }
        if (BaseHealth is float health) config.general.playerHealth = health;
        if (BaseAttackInterval is float interval) config.general.baseAttackInterval = interval;
        if (ButtonCooldownScale is float cooldown)
        {
            foreach (var unit in config.units.units) unit.buildingInstallCooldown *= cooldown;
        }
    }

    static MinMaxValue Scaled(MinMaxValue value, float scale) => new(value.min * scale, value.max * scale);
}
