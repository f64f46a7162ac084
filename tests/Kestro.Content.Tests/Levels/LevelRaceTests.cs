using Kestro.Content.Ai;
using Kestro.Content.Levels;
using Kestro.Engine;
using Xunit.Abstractions;

namespace Kestro.Content.Tests.Levels;

/// <summary>Every level, loaded by its build index in a headless engine, is completed by the autopilot ("level_complete"
/// in the run's events) within the game time a level may take.</summary>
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
        // A towing level is finished with the trailer in tow.
        if (host.ActiveScene.FindComponent<TowingTask>() is { } towing)
        {
            Assert.True(towing.InTow, $"level {level}: finished without the trailer");
            Assert.Contains(host.Events.Events, e => e.Name == TowingTask.HitchedEvent);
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
