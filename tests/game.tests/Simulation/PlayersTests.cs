/*
 * Checks the two player entities that exist after a battle's first frame, for the four
 * combinations of bot control. The configuration is given distinctive values, so that each one can
 * be recognised in the components it ends up in, and the assertions allow for the one frame that
 * has already run.
 */
using Game;

namespace Spherefront.Game.Tests.Simulation;

public class PlayersTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Two_players_each_its_own_base(bool playerBot, bool enemyBot)
    {
        using var battle = new BattleFixture(c =>
        {
            c.bots.enablePlayerBot = playerBot;
            c.bots.enableEnemyBot = enemyBot;
            // Equal ends make the random draw certain, so the bot's timer can be compared with an
            // exact number.
            c.bots.firstDecisionDelay = new MinMaxValue(2.25f, 2.25f);
            c.general.playerHealth = 140f;
            c.general.baseAttackRadius = 3.5f;
            c.general.baseAttackDamage = 25f;
            c.general.baseAttackInterval = 2f;
        });
        battle.Frame();

        var one = battle.Player(1);
        var two = battle.Player(2);
        // Player 1 keeps this name and the local-player mark even when a bot controls it; only
        // CBot depends on the settings.
        Assert.Equal("YOU", one.Get<CPlayer>().name);
        Assert.Contains(two.Get<CPlayer>().name, PlayerNames.Names);
        Assert.True(one.Has<CLocalPlayer>());
        Assert.False(two.Has<CLocalPlayer>());
        Assert.Equal(playerBot, one.Has<CBot>());
        Assert.Equal(enemyBot, two.Has<CBot>());
        foreach (var (player, id) in new[] { (one, 1), (two, 2) })
        {
            Assert.True(player.Has<CBase>() && player.Has<CBelongsToMe>());
            Assert.Equal((id, 0f), (player.Get<CPlayer>().id, player.Get<CPlayer>().score));
            Assert.Equal(id, player.Get<CTeamId>().teamId);
            var health = player.Get<CHealth>();
            // With autoDestroy false, unlike an entity set up with Init(health, true), a base is
            // not marked for removal when its health runs out.
            Assert.Equal((140f, 140f, false), (health.current, health.max, health.autoDestroy));
            var shooter = player.Get<CShooter>();
            Assert.Equal((3.5f, 25f, 2f, true), (shooter.distance, shooter.damage, shooter.shootingInterval, shooter.stopsWhenAiming));
            // Made at 0, then counted by the first frame's shooting pass.
            Assert.Equal(1f / 60f, shooter.timeSinceLastShot, 5);
            Assert.False(player.Has<CInvulnerable>());
            if (player.Has<CBot>())
            {
                // Drawn at init, then counted down by the first frame.
                Assert.Equal(2.25f - 1f / 60f, player.Get<CBot>().decisionTimer, 4);
            }
        }
        // The entities adopt the base objects already in the level and do not create new ones.
        Assert.Same(battle.Level.baseTeam1!.SceneObject, one.Get<CSceneObject>().sceneObject);
        Assert.Same(battle.Level.baseTeam2!.SceneObject, two.Get<CSceneObject>().sceneObject);

        // The base objects carry links with auto-destruction on: they survive because their entities live.
        battle.Frame(2);
        // An object whose link had no living entity would be gone after a single frame, so
        // surviving two more shows that the links were filled.
        Assert.False(battle.Level.baseTeam1.SceneObject.IsDestroyed);
        Assert.False(battle.Level.baseTeam2.SceneObject.IsDestroyed);
    }
}
