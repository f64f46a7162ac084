using Kestro.Content.Ai;
using Kestro.Content.Levels;
using Kestro.Engine;
using Xunit.Abstractions;

namespace Kestro.Content.Tests.Levels;

/// <summary>The rivals, the police and the night lamps of particular levels: in the level where the police catch, a
/// player who stands still is caught; rivals pass a car waiting on the grid; computer cars drive lit at night.</summary>
public class LevelRaceTests
{
    private const float Step = 0.02f;

    /// <summary>Every level's build index.</summary>
    public static TheoryData<int> Levels() => LevelFinishTests.AllLevels();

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
}
