using Kestro.Content.Ai;
using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>The towing level (level 2) and the night level (level 11), headless.</summary>
[Collection(ClassWideState.Name)]
public class LevelTowingTests
{
    private const float Step = 0.02f;
    private const int TowingLevel = 2, NightLevel = 11;

    private static EngineHost Load(int level, bool autopilot)
    {
        var host = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        AIPath.AIPaths.Clear();
        GameContent.Register(host);
        B.ResetCache();
        host.Platform.Network.Override = true;
        if (autopilot) host.Scenes.SceneLoaded += AutopilotStarter.AddTo;
        host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return host;
    }

    private static bool Has(EngineHost host, string name) => host.Events.Events.Any(e => e.Name == name);

    [Fact]
    public void TheTrailerWaitsBehindTheCarAndTheFinishWaitsForTheTrailer()
    {
        var host = Load(TowingLevel, autopilot: false);
        try
        {
            var task = host.ActiveScene.FindComponent<TowingTask>()!;
            var finish = host.ActiveScene.FindByName(LevelBuilder.FinishName)!.GetComponent<Collider>()!;
            for (var i = 0; i < 30; i++) host.RunFrame(Step);
            var car = GameController.Instance!.PlayerCar1!;
            Assert.True(car.CanConnectTrailer);
            Assert.Same(task.Trailer, car.NearestTrailer);
            Assert.False(finish.Enabled);
            Assert.Equal(TowingTask.HitchText, task.Hint!.Text);

            car.TryConnectDisconnectTrailer();
            host.RunFrame(Step);
            Assert.True(task.InTow);
            Assert.True(finish.Enabled);
            Assert.Equal(TowingTask.TowText, task.Hint.Text);
            Assert.True(Has(host, TowingTask.HitchedEvent));
            Assert.Equal(0, host.Log.ErrorCount);
        }
        finally { LevelHost.TearDown(host); }
    }

    [Fact]
    public void ATrailerLeftBehindFailsTheLevel()
    {
        var host = Load(TowingLevel, autopilot: true);
        try
        {
            var task = host.ActiveScene.FindComponent<TowingTask>()!;
            for (var i = 0; i < 200 && !task.EverCoupled; i++) host.RunFrame(Step);
            Assert.True(task.EverCoupled, "the autopilot hitched the trailer");
            for (var i = 0; i < 100; i++) host.RunFrame(Step);
            // Uncoupled on the move: the car drives on and the trailer stays behind.
            GameController.Instance!.PlayerCar1!.TryConnectDisconnectTrailer();
            host.RunFrame(Step);
            Assert.Equal(TowingTask.LeftBehindText, task.Hint!.Text);
            for (var i = 0; i < 2500 && !Has(host, "level_failed"); i++) host.RunFrame(Step);
            Assert.True(task.Lost);
            Assert.True(Has(host, TowingTask.LostEvent));
            Assert.True(Has(host, "level_failed"));
            Assert.False(Has(host, "level_complete"));
        }
        finally { LevelHost.TearDown(host); }
    }

    [Fact]
    public void AtNightEveryCarsHeadlampsCarryBeamsAndAreLitFromTheStart()
    {
        var host = Load(NightLevel, autopilot: false);
        try
        {
            host.RunFrame(Step);
            var car = GameController.Instance!.PlayerCar1!;
            var lighting = car.GetComponent<CarLighting>()!;
            Assert.True(lighting.MainLightsIsOn);
            var beams = lighting.MainLights.Where(l => l.LightGO is not null).ToList();
            Assert.Equal(2, beams.Count);
            Assert.Same(beams[0].LightGO, beams[1].LightGO);
            Assert.All(beams, l => Assert.True(l.LightIsOn && l.LightGO!.Enabled && l.LightGO.Type == LightType.Spot));
            lighting.SwitchMainLights();
            Assert.All(beams, l => Assert.False(l.LightGO!.Enabled));
        }
        finally { LevelHost.TearDown(host); }
    }
}
