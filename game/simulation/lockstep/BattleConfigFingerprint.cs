using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Game.Simulation;

/// <summary>
/// A short hash of everything that tunes a battle, so devices can tell they would play the same battle.
/// Which sides the bots play is left out: a shared battle decides that itself.
/// </summary>
public static class BattleConfigFingerprint
{
    static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        // A value the loader would refuse can still be set in code; it is part of the battle all the same.
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string Of(SimulationConfig config)
    {
        bool enemyBot = config.bots.enableEnemyBot;
        bool playerBot = config.bots.enablePlayerBot;
        try
        {
            config.bots.enableEnemyBot = false;
            config.bots.enablePlayerBot = false;
            var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(config, s_json)));
            return Convert.ToHexStringLower(bytes.AsSpan(0, 8));
        }
        finally
        {
            config.bots.enableEnemyBot = enemyBot;
            config.bots.enablePlayerBot = playerBot;
        }
    }
}
