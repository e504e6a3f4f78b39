using Microsoft.Extensions.Time.Testing;
using Spherefront.Online.Server;

namespace Spherefront.Online.Tests;

/// <summary>The rate limit and the log throttle run on the service's clock, so a test moves time instead of waiting.</summary>
public class ThrottleClockTests
{
    static int Take(TokenBucket bucket, int tries)
    {
        int taken = 0;
        for (int i = 0; i < tries; i++) if (bucket.TryTake()) taken++;
        return taken;
    }

    [Theory]
    // rate per second, burst, milliseconds moved after the burst is spent, tokens back
    [InlineData(10, 5, 0, 0)]
    [InlineData(10, 5, 99, 0)]
    [InlineData(10, 5, 100, 1)]
    [InlineData(10, 5, 350, 3)]
    [InlineData(10, 5, 60_000, 5)]
    [InlineData(1000, 20, 7, 7)]
    public void The_bucket_refills_at_its_rate_up_to_its_burst(double rate, double burst, int movedMs, int back)
    {
        var clock = new FakeTimeProvider();
        var bucket = new TokenBucket(rate, burst, clock);
        Assert.Equal((int)burst, Take(bucket, (int)burst * 3));
        clock.Advance(TimeSpan.FromMilliseconds(movedMs));
        Assert.Equal(back, Take(bucket, (int)burst * 3));
    }

    [Fact]
    public void The_throttle_writes_one_line_per_interval_and_counts_the_rest()
    {
        var clock = new FakeTimeProvider();
        var throttle = new LogThrottle(TimeSpan.FromSeconds(10), clock);
        Assert.True(throttle.TryWrite(out int unwritten));
        Assert.Equal(0, unwritten);
        for (int i = 0; i < 4; i++) Assert.False(throttle.TryWrite(out _));
        clock.Advance(TimeSpan.FromMilliseconds(9_999));
        Assert.False(throttle.TryWrite(out _));
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(throttle.TryWrite(out unwritten));
        Assert.Equal(5, unwritten);
        Assert.False(throttle.TryWrite(out _));
        Assert.Equal(1, throttle.TakeUnwritten());
        Assert.Equal(0, throttle.TakeUnwritten());
    }
}
