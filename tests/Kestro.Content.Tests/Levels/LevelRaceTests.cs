using Kestro.Content.Ai;
using Kestro.Content.Levels;
using Kestro.Engine;
using Xunit.Abstractions;

namespace Kestro.Content.Tests.Levels;

/// <summary>Every level, loaded by its build index in a headless engine, is finished by the autopilot within the game
/// time a level may take.</summary>
[Collection(ClassWideState.Name)]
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
        using var host = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        try { Race(host, level); }
        finally { LevelHost.TearDown(host); }
    }

    private void Race(EngineHost host, int level)
    {
        AIPath.AIPaths.Clear();
        GameContent.Register(host);
        B.ResetCache();
        host.Scenes.SceneLoaded += AutopilotStarter.AddTo;
        host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(level, host.ActiveScene.BuildIndex);
        var finish = host.ActiveScene.FindByName(LevelBuilder.FinishName);
        Assert.NotNull(finish);
        var watch = finish!.AddComponent<FinishWatch>();

        var steps = (int)(TimeLimit / Step);
        for (var i = 0; i < steps && watch.Reached is null; i++)
        {
            host.RunFrame(Step);
            if (host.ActiveScene.BuildIndex != level) break;
        }
        var player = GameController.Instance?.PlayerCar1;
        output.WriteLine($"level {level}: finish at {watch.Reached?.ToString("0.0") ?? "never"} s, player at {player?.Object.Position}");
        Assert.True(watch.Reached is not null, $"level {level}: the autopilot did not reach the finish in {TimeLimit} s; the player car is at {player?.Object.Position}");
    }

    /// <summary>Notes when the player's car first enters the finish box.</summary>
    private sealed class FinishWatch : Component
    {
        public float? Reached;

        protected override void OnTriggerBegin(Collider other)
        {
            var car = GameController.Instance?.PlayerCar1;
            if (Reached is null && car is not null && other.GetComponentInParent<CarController>() == car) Reached = (float)Time.FrameSeconds;
        }
    }
}
