using Kestro.Content.Ai;
using Kestro.Content.Scenes.Driving;
using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>Each level scene holds what the rest of the game looks for, and a damaged level file leaves the player at
/// the menu.</summary>
[Collection(ClassWideState.Name)]
public class LevelSceneTests
{
    private const float Step = 0.02f;

    public static TheoryData<int> Levels() => LevelRaceTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelBuildsTheSceneContract(int level)
    {
        using var test = NewHost();
        var host = test.Host;
        try
        {
            host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var scene = host.ActiveScene;
            Assert.Equal(LevelSceneList.SceneName(level), scene.Name);
            for (var i = 0; i < 8; i++) Assert.NotNull(scene.FindByName(DrivingSceneKit.CarNamePrefix + i));
            foreach (var name in new[] { "GameController", "AdsController", "GroundDetection", "PlayerRoute", LevelBuilder.StartName })
                Assert.True(scene.FindByName(name) is not null, $"level {level}: no '{name}'");
            Assert.Equal(LevelBuilder.RespawnTag, scene.FindByName(LevelBuilder.StartName)!.Tag);
            var finish = scene.FindByName(LevelBuilder.FinishName)!.GetComponent<BoxCollider>();
            Assert.True(finish is { IsTrigger: true }, $"level {level}: the finish is not a trigger box");
            var data = scene.FindComponent<LevelInfo>()!.Level!;
            var hazards = scene.FindComponents<BoxCollider>().FindAll(b => b.Object.Name == LevelBuilder.HazardName);
            Assert.All(hazards, h => Assert.True(h.IsTrigger && h.Object.Layer == Layers.Hazards && h.Object.CompareTag(LevelBuilder.HazardTag)));
            var raised = 0;
            foreach (var p in data.Pieces) if (p.Raised) raised++;
            Assert.Equal(raised + data.Hazards.Count, hazards.Count);
            Assert.Equal(data.Platforms.Count + data.Obstacles.Count, scene.FindComponents<LevelMover>().Count);
        }
        finally { LevelHost.TearDown(host); }
    }

    [Fact]
    public void ADamagedLevelIsRefusedAndTheMenuLoads()
    {
        var folder = Directory.CreateTempSubdirectory("kestro-levels-").FullName;
        try
        {
            System.IO.File.WriteAllText(Path.Combine(folder, "01-broken.json"), """{ "name": "Broken", "coins": 1, "start": { "distance": 0 }, "pieces": [ { "type": "loop" } ] }""");
            using var test = NewHost();
            var host = test.Host;
            test.ExpectError("cannot be played");
            try
            {
                host.Scenes.AddExtra(LevelSceneList.Definition(1, folder, "broken-level"));
                host.Scenes.LoadNow("broken-level");
                Assert.Empty(host.ActiveScene.Roots);
                test.Run();
                Assert.Equal(LevelSceneList.MenuIndex, host.ActiveScene.BuildIndex);
                var error = Assert.Single(test.Errors);
                Assert.Contains("01-broken.json", error);
                Assert.Contains("pieces[0].type", error);
            }
            finally { LevelHost.TearDown(host); }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void ACarThatFallsOffADeckLandsInAHazard()
    {
        using var test = NewHost();
        var host = test.Host;
        try
        {
            host.Scenes.LoadNow("4");
            var pit = host.ActiveScene.FindByName(LevelBuilder.HazardName)!;
            var watch = pit.AddComponent<CarWatch>();
            test.Run();
            var car = GameController.Instance!.PlayerCar1!;
            // Just beside the deck, a little above the pit floor: the car drops in.
            car.Object.SetPositionAndRotation(pit.Position + pit.Right * 12f + Vector3.UnitY, pit.Rotation);
            test.RunUntil(() => watch.Entered, 1f, "the player's car touching the pit's hazard");
        }
        finally { LevelHost.TearDown(host); }
    }

    /// <summary>Notes whether any car entered its trigger.</summary>
    private sealed class CarWatch : Component
    {
        public bool Entered;

        protected override void OnTriggerBegin(Collider other) => Entered |= other.GetComponentInParent<CarController>() is not null;
    }

    [Fact]
    public void AMoverSwaysAboutWhereItWasPlaced()
    {
        var mover = new LevelMover { Axis = Vector3.UnitX, Amplitude = 3f, Period = 4f, PhaseDegrees = 90f };
        Assert.Equal(3f, mover.OffsetAt(0f).X, 3);
        Assert.Equal(-3f, mover.OffsetAt(2f).X, 3);
        Assert.Equal(0f, mover.OffsetAt(1f).X, 3);
    }

    private static TestHost NewHost()
    {
        var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var host = test.Host;
        AIPath.AIPaths.Clear();
        GameContent.Register(host);
        B.ResetCache();
        return test;
    }
}
