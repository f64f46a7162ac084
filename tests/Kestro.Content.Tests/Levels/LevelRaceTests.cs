using Kestro.Content.Ai;
using Kestro.Content.Levels;
using Kestro.Engine;
using Xunit.Abstractions;

namespace Kestro.Content.Tests.Levels;

/// <summary>Every level, loaded by its build index in a headless engine, is completed by the autopilot ("level_complete"
/// in the run's events) within the game time a level may take, with the level's rivals and police on the road; the
/// rivals race on without being reset. In the level where the police catch, a player who stands still is caught.</summary>
public class LevelRaceTests(ITestOutputHelper output)
{
    private const float Step = 0.02f;
    private const float TimeLimit = 240f;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var i = LevelSceneList.FirstLevel; i < LevelSceneList.FirstLevel + LevelSceneList.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotReachesTheFinish(int level)
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var host = testHost.Host;
        try { Race(host, level); }
        finally { LevelHost.TearDown(host); }
    }

    private void Race(EngineHost host, int level)
    {
        AIPath.AIPaths.Clear();
        GameContent.Register(host);
        B.ResetCache();
        host.Platform.Network.Override = true; // the offline guard must not hang on this machine's network
        host.Scenes.SceneLoaded += AutopilotStarter.AddTo;
        host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(level, host.ActiveScene.BuildIndex);
        Assert.NotNull(host.ActiveScene.FindComponent<On_Trigger_Cube>());

        var steps = (int)(TimeLimit / Step);
        RunEvent? completed = null;
        for (var i = 0; i < steps && completed is null; i++)
        {
            host.RunFrame(Step);
            completed = Completed(host, level);
            if (host.ActiveScene.BuildIndex != level) break;
        }
        var player = GameController.Instance?.PlayerCar1;
        output.WriteLine($"level {level}: complete at {completed?.GameSeconds.ToString("0.0") ?? "never"} s, player at {player?.Object.Position}");
        Assert.True(completed is not null, $"level {level}: no level_complete in {TimeLimit} s; the player car is at {player?.Object.Position}");
        Assert.False(host.Events.Events.Any(e => e.Name == "level_failed"), $"level {level}: the autopilot failed on the way");
        CheckComputerCars(host, level);
        // A towing level is finished with the trailer in tow.
        if (host.ActiveScene.FindComponent<TowingTask>() is { } towing)
        {
            Assert.True(towing.InTow, $"level {level}: finished without the trailer");
            Assert.Contains(host.Events.Events, e => e.Name == TowingTask.HitchedEvent);
        }
    }

    /// <summary>The run report lists every computer car of the level with its driver; rivals on a route have moved on
    /// and were never reset.</summary>
    private void CheckComputerCars(EngineHost host, int level)
    {
        var data = host.ActiveScene.FindComponent<LevelInfo>()!.Level!;
        var spawned = host.ActiveScene.FindComponent<ComputerCars>();
        Assert.Equal(data.Cars.Count, spawned?.Drivers.Count ?? 0);
        var report = AIRunReport.Describe(host.ActiveScene);
        // The autopilot's own driver is listed too.
        Assert.Equal(data.Cars.Count + 1, report.Count);
        for (var i = 0; i < data.Cars.Count; i++)
        {
            var driver = spawned!.Drivers[i];
            Assert.Equal(data.Cars[i].Kind, AIRunReport.KindOf(driver));
            Assert.Contains(report, e => Equals(e["driver"], data.Cars[i].Kind));
            output.WriteLine($"level {level}: {driver.Object.Name} ({data.Cars[i].Kind}) resets {driver.ResetCount}");
            if (driver is not PositioningAIControl rival) continue;
            Assert.True(rival.ProgressDistance - rival.StartDistance > 100f, $"level {level}: {driver.Object.Name} got no farther than {rival.ProgressDistance - rival.StartDistance} m");
            Assert.Equal(0, driver.ResetCount);
        }
    }

    /// <summary>The police level: nobody drives, the police wait, spot the standing car, drive up and catch it, and
    /// then stop.</summary>
    [Fact]
    public void APlayerWhoStandsStillIsCaught()
    {
        const int level = 15;
        using var testHost = new TestHost(Step);
        var host = testHost.Host;
        try
        {
            AIPath.AIPaths.Clear();
            GameContent.Register(host);
            B.ResetCache();
            host.Platform.Network.Override = true;
            host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var data = host.ActiveScene.FindComponent<LevelInfo>()!.Level!;
            Assert.Contains(data.Cars, c => c.Catches);
            testHost.RunUntil(() => host.Events.Events.Any(e => e.Name == Skip_Retry_script.FailedEvent), 60f, "the police catching the standing car");
            var police = host.ActiveScene.FindComponent<PlayerPursuit>()!;
            Assert.True(police.Caught);
            Assert.DoesNotContain(host.Events.Events, e => e.Name == "level_complete");
            // The chase is over: the police stop beside the car rather than ram it behind the failure screen.
            testHost.Run();
            Assert.True(police.Driver!.StoodDown);
            testHost.RunUntil(() => police.Driver.Car.CurrentSpeed < 0.3f, 8f, "the police car braking to a stop");
            testHost.RunSeconds(2f);
            Assert.True(police.Driver.Car.CurrentSpeed < 0.3f, $"the police drive off again at {police.Driver.Car.CurrentSpeed:0.0} m/s");
        }
        finally { LevelHost.TearDown(host); }
    }

    /// <summary>Rivals start in the lane beside the grid and race off past a player who has not moved yet, rather
    /// than running into the back of the car and shoving it up the road (through the level's coins).</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(9)]
    public void RivalsPassACarWaitingOnTheGrid(int level)
    {
        using var testHost = new TestHost(Step);
        var host = testHost.Host;
        try
        {
            AIPath.AIPaths.Clear();
            GameContent.Register(host);
            B.ResetCache();
            host.Platform.Network.Override = true;
            host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            testHost.RunUntil(() => GameController.Instance?.PlayerCar1 is not null, 5f, "the player's car");
            var player = GameController.Instance!.PlayerCar1!;
            var start = player.Object.Position;
            var rivals = host.ActiveScene.FindComponent<ComputerCars>()!;
            testHost.RunUntil(() => rivals.Drivers.Count > 0 && rivals.Drivers.All(d => d is PositioningAIControl r && r.ProgressDistance - r.StartDistance > 60f),
                30f, "every rival 60 m up the road");
            var end = player.Object.Position;
            // Along the ground only: the car settles onto its springs after it is placed.
            var moved = MathF.Sqrt((end.X - start.X) * (end.X - start.X) + (end.Z - start.Z) * (end.Z - start.Z));
            Assert.True(moved < 0.5f, $"level {level}: the waiting car was moved {moved:0.00} m");
            Assert.Equal(0, new SavedProgress(host.Progress).TotalCoin);
        }
        finally { LevelHost.TearDown(host); }
    }

    /// <summary>On the dusk and night levels the computer cars that join after the start, and the player's car after a
    /// reset, drive with their headlamps lit and a beam on the road.</summary>
    [Theory]
    [InlineData(11)]
    [InlineData(15)]
    public void ComputerCarsDriveWithTheirHeadlampsAtNight(int level)
    {
        using var testHost = new TestHost(Step);
        var host = testHost.Host;
        try
        {
            AIPath.AIPaths.Clear();
            GameContent.Register(host);
            B.ResetCache();
            host.Platform.Network.Override = true;
            host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var cars = host.ActiveScene.FindComponent<ComputerCars>()!;
            testHost.RunUntil(() => cars.Drivers.Count > 0, 5f, "the computer cars");
            testHost.RunSeconds(1f);
            foreach (var driver in cars.Drivers) AssertHeadlampsLit(driver.Object);
            // So does the player's car made afresh by a reset.
            GameController.Instance!.TryResetCar();
            testHost.RunSeconds(1f);
            AssertHeadlampsLit(GameController.Instance.PlayerCar1!.Object);
        }
        finally { LevelHost.TearDown(host); }
    }

    private static void AssertHeadlampsLit(SceneObject car)
    {
        var lamps = new List<LightObject>();
        car.GetComponentsInChildren(lamps, includeInactive: true);
        Assert.Contains(lamps, l => l.CarLightType == CarLightType.Main && l.LightIsOn);
        Assert.NotNull(car.Find(Kestro.Content.Cars.CarLights.BeamName)?.GetComponent<Light>());
    }

    private static RunEvent? Completed(EngineHost host, int level)
    {
        var events = host.Events.Events;
        for (var i = events.Count - 1; i >= 0; i--)
            if (events[i].Name == "level_complete" && Equals(events[i].Data["level"], level)) return events[i];
        return null;
    }
}
