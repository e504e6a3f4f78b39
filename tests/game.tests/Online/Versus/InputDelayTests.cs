/*
 * Holds the input delay, counted in turns, to the measured round trip, with MAX_TURNS as the
 * answer for very long, negative or NaN measurements.
 */
using Game;

namespace Spherefront.Game.Tests.Online.Versus;

public class InputDelayTests
{
    [Theory]
    [InlineData(0.0, 2)]
    [InlineData(0.001, 3)]     // loopback
    [InlineData(0.05, 4)]
    [InlineData(0.25, 10)]
    [InlineData(10.0, InputDelay.MAX_TURNS)]
    [InlineData(-1.0, InputDelay.MAX_TURNS)]
    [InlineData(double.NaN, InputDelay.MAX_TURNS)]
    public void The_delay_covers_the_round_trip_and_a_frame_at_each_end(double roundTrip, int turns)
    {
        Assert.Equal(turns, InputDelay.Turns(roundTrip));
        // The cap wins over the round trip, so a capped delay is not held to cover it.
        if (turns < InputDelay.MAX_TURNS)
        {
            // The slack between sending a turn and running it is the delay less the turn being played.
            double slack = (turns - 1) * LockstepTurns.TICKS_PER_TURN / 60.0;
            // For 0.25 s the slack must reach 15 + 2 = 17 ticks, spread over nine turns.
            Assert.True(slack >= roundTrip + 2 / 60.0 - 1e-12);
        }
    }

    [Fact]
    public void On_loopback_a_command_waits_at_most_a_tenth_of_a_second()
    {
        Assert.True(InputDelay.LongestSeconds(InputDelay.Turns(0.002)) <= 0.1 + 1e-9);
    }
}
