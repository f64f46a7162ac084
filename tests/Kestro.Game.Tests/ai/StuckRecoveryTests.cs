using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.ai;

public class StuckRecoveryTests
{
    /// <summary>Distance from the start to the wall across the first straight, m.</summary>
    private const float WallAhead = 12f;
    /// <summary>Wide enough that a car cannot steer round it.</summary>
    private const float WallWidth = 50f;
    private const float ResetWindow = 12f;

    [Fact]
    public void ABlockedCarReversesThenIsResetWhenBlockedAgainSoon()
    {
        using var track = new AiTestTrack();
        var (start, rotation) = track.PlaceAt(0f);
        track.AddWall(start + new Vector3(0f, 0.5f, WallAhead), new Vector3(WallWidth, 3f, 1f));
        var car = track.AddCarAt(null, start, rotation);
        // A long reset window: after backing off, the car rolls a while before it meets the wall again.
        var config = AiTestTrack.RaceConfig();
        config.AIConfig.BetweenReverceTimeForReset = ResetWindow;
        // Past the reset window first, so the first stuck wait ends in a reversal.
        track.RunSeconds(ResetWindow - 1f);
        var driver = car.Object.AddComponent(new RaceAIControl { AIConfigAsset = config });

        var reverseStart = -1f;
        var steerBefore = 0f;
        var stuckSince = -1f;
        for (var i = 0; i < 50 * 20 && driver.ReverseCount == 0; i++)
        {
            steerBefore = driver.Horizontal;
            track.Track.Run(1);
            if (stuckSince < 0f && car.CurrentSpeed < 1f && driver.Acceleration > 0.1f && track.Host.Time.PhysicsSeconds > ResetWindow) stuckSince = (float)track.Host.Time.PhysicsSeconds;
        }
        Assert.Equal(1, driver.ReverseCount);
        Assert.True(driver.Reverse);
        reverseStart = (float)track.Host.Time.PhysicsSeconds;
        Assert.InRange(reverseStart - stuckSince, driver.ReverceWaitTime - 0.1f, driver.ReverceWaitTime + 0.3f);
        Assert.Equal(0f, driver.Acceleration);
        Assert.True(driver.BrakeReverse > 0.1f);
        Assert.Equal(-steerBefore, driver.Horizontal, 4);

        track.RunSeconds(1f);
        Assert.Equal(-1, car.CurrentGear);
        Assert.True(car.RB.Velocity.Z < -0.5f, "the car backs away from the wall");
        track.Track.Test.RunUntil(() => !driver.Reverse, 3f, "the driver ending its reverse");
        var reverseEnd = driver.LastReverceTime;
        Assert.InRange(reverseEnd - reverseStart, driver.ReverceTime - 0.1f, driver.ReverceTime + 0.1f);

        // Straight back into the wall: stuck again well inside the reset window.
        track.Track.Test.RunUntil(() => driver.ResetCount > 0, 15f, "the driver resetting its car");
        Assert.Equal(1, driver.ResetCount);
        Assert.Equal(1, driver.ReverseCount);
        Assert.True(track.Host.Time.PhysicsSeconds - reverseEnd <= driver.BetweenReverceTimeForReset);
    }

    [Fact]
    public void StuckInsideTheFirstResetWindowResetsRatherThanReverses()
    {
        using var track = new AiTestTrack();
        var (start, rotation) = track.PlaceAt(0f);
        track.AddWall(start + new Vector3(0f, 0.5f, 3f), new Vector3(WallWidth, 3f, 1f));
        var driver = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig() };
        track.AddCarAt(driver, start, rotation);
        track.Track.Test.RunUntil(() => driver.ResetCount > 0, 6f, "the driver resetting its car");
        Assert.Equal(1, driver.ResetCount);
        Assert.Equal(0, driver.ReverseCount);
    }
}
