/*
 * Checks the guard that stops game time and shows a panel when there is no network. Level builds a
 * scene with the network on or off, and tests then switch it through the platform's Override. A
 * check happens at start-up, after Try_Again, or when Check_internet_var is set to 1, and its
 * result is read from the time scale and the panel.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.flow.SceneUtilities;

public sealed class OfflineGuardTests
{
    private static UtilityTestHost Level(bool online) => new(ctx =>
    {
        var panel = ctx.Create("Internet_connection_Panel");
        // Hidden from the start, so a panel that is shown later was shown by the guard.
        panel.SetActive(false);
        ctx.Create("Check_Internet").AddComponent(new Check_Internet { Internet_connection_Panel = panel });
        ctx.Create("Spinner").AddComponent(new TrignometricMovement { MovementDistance = Vector3.UnitX, MovementFrequency = Vector3.UnitX, CheckForSin_X_Move = true });
    }, online);

    private static Check_Internet Guard(UtilityTestHost level) => level.Scene.FindByName("Check_Internet")!.GetComponent<Check_Internet>()!;
    /// <summary>
    /// Has to search inactive objects too, since the panel is hidden whenever the game runs.
    /// </summary>
    private static bool PanelShown(UtilityTestHost level) => level.Scene.FindByName("Internet_connection_Panel", includeInactive: true)!.ActiveSelf;

    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(true, 1f, false)]
    public void TheStartUpCheckStopsTheGameOnlyWhenOffline(bool online, float timeScale, bool panelShown)
    {
        using var level = Level(online);
        level.Run(3);
        Assert.Equal(timeScale, level.Host.Time.TimeScale);
        Assert.Equal(panelShown, PanelShown(level));
        // Stopped means stopped: game time does not move while the panel is up.
        Assert.Equal(online, level.Host.Time.FrameSeconds > 0);
    }

    [Fact]
    public void RetryWithTheNetworkBackReloadsAndRunsAtNormalSpeed()
    {
        using var level = Level(online: false);
        level.Run(3);
        var before = Guard(level);
        // Set before the retry, so that the check after the reload already sees the network.
        level.Host.Platform.Network.Override = true;
        before.Try_Again();
        level.Run(2);
        // Looked up again because the reload builds a new guard; the earlier reference belongs to
        // the old scene.
        var after = Guard(level);
        Assert.NotSame(before, after);
        Assert.Equal(1f, level.Host.Time.TimeScale);
        Assert.False(PanelShown(level));
        Assert.Equal(0, after.Check_internet_var);
        Assert.True(level.Host.Time.FrameSeconds > 0);
    }

    [Fact]
    public void RetryWhileStillOfflineKeepsTheGameStopped()
    {
        using var level = Level(online: false);
        level.Run(2);
        Guard(level).Try_Again();
        // Frames still run at time scale 0, so the check is made although game time stands still.
        level.Run(3);
        Assert.Equal(0f, level.Host.Time.TimeScale);
        Assert.True(PanelShown(level));
    }

    [Fact]
    public void ARecheckFlagSetByHandIsAppliedOnTheNextFrame()
    {
        using var level = Level(online: true);
        // Lets the start-up check pass while online, so the stop seen below can only come from the
        // flag.
        level.Run(1);
        level.Host.Platform.Network.Override = false;
        var guard = Guard(level);
        guard.Check_internet_var = 1;
        level.Run(1);
        Assert.Equal(0f, level.Host.Time.TimeScale);
        Assert.True(PanelShown(level));
        // The guard clears the flag once it has acted on it, so one request leads to one check.
        Assert.Equal(0, guard.Check_internet_var);
    }
}
