using Kestro.Content.Ai;
using Kestro.Content.Levels;
using Kestro.Engine;
using Xunit.Abstractions;

namespace Kestro.Content.Tests.Levels;

/// <summary>Every level, loaded by its build index in a headless engine, is completed by the autopilot ("level_complete"
/// in the run's events) within the game time a level may take, with the level's rivals and police on the road; the
/// rivals race on without being reset. The levels are split over three classes so that their runs go side by side.</summary>
public abstract class LevelFinishTests(ITestOutputHelper output)
{
    private const float Step = 0.02f;
    private const float TimeLimit = 240f;

    public static TheoryData<int> AllLevels() => LevelsFrom(LevelSceneList.FirstLevel, LevelSceneList.FirstLevel + LevelSceneList.Count - 1);

    protected static TheoryData<int> LevelsFrom(int first, int last)
    {
        var data = new TheoryData<int>();
        for (var i = first; i <= last; i++) data.Add(i);
        return data;
    }

    protected void Finish(int level)
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var host = testHost.Host;
        try { Race(testHost, level); }
        finally { LevelHost.TearDown(testHost); }
    }

    private void Race(TestHost testHost, int level)
    {
        var host = testHost.Host;
        LevelHost.Register(testHost);
        host.Scenes.SceneLoaded += AutopilotStarter.AddTo;
        host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(level, host.ActiveScene.BuildIndex);
        Assert.NotNull(host.ActiveScene.FindComponent<On_Trigger_Cube>());

        var steps = (int)(TimeLimit / Step);
        RunEvent? completed = null;
        for (var i = 0; i < steps && completed is null; i++)
        {
            testHost.Run();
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

    private static RunEvent? Completed(EngineHost host, int level)
    {
        var events = host.Events.Events;
        for (var i = events.Count - 1; i >= 0; i--)
            if (events[i].Name == "level_complete" && Equals(events[i].Data["level"], level)) return events[i];
        return null;
    }
}

public class FirstLevelsFinishTests(ITestOutputHelper output) : LevelFinishTests(output)
{
    public static TheoryData<int> Levels() => LevelsFrom(LevelSceneList.FirstLevel, 7);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotReachesTheFinish(int level) => Finish(level);
}

public class MiddleLevelsFinishTests(ITestOutputHelper output) : LevelFinishTests(output)
{
    public static TheoryData<int> Levels() => LevelsFrom(8, 14);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotReachesTheFinish(int level) => Finish(level);
}

public class LastLevelsFinishTests(ITestOutputHelper output) : LevelFinishTests(output)
{
    public static TheoryData<int> Levels() => LevelsFrom(15, LevelSceneList.FirstLevel + LevelSceneList.Count - 1);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotReachesTheFinish(int level) => Finish(level);
}
