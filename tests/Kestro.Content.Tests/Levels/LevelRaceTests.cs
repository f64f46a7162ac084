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
            LevelHost.Load(testHost, level);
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
        finally { LevelHost.TearDown(testHost); }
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
            LevelHost.Load(testHost, level);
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
        finally { LevelHost.TearDown(testHost); }
    }

    /// <summary>A hitch zone looks only for trailer connectors: a rival parked with its nose in the player's hitch zone
    /// is told of no trailer in reach, and the player's car, touched there by a car body, is not either.</summary>
    [Fact]
    public void ACarBodyInAHitchZoneIsNoTrailerInReach()
    {
        using var testHost = new TestHost(Step);
        var host = testHost.Host;
        try
        {
            LevelHost.Load(testHost, 3);
            var cars = host.ActiveScene.FindComponent<ComputerCars>()!;
            testHost.RunUntil(() => GameController.Instance?.PlayerCar1 is not null && cars.Drivers.Count > 0 && cars.Drivers[0].Car is not null, 5f, "the player's car and the rivals");
            var player = GameController.Instance!.PlayerCar1!;
            Assert.NotNull(player.TrailerConnectorPosition);
            var rival = cars.Drivers[0].Car;
            var back = -player.Object.Forward;
            var nose = player.TrailerConnectorPosition!.Position + back * 0.2f;
            var centre = nose + back * (rival.Bounds.Size.Z * 0.5f - rival.Bounds.Center.Z);
            rival.Object.SetPositionAndRotation(new Vector3(centre.X, player.Object.Position.Y, centre.Z), player.Object.Rotation);
            rival.RB.Velocity = Vector3.Zero;
            testHost.RunSeconds(0.3f);
            Assert.False(rival.CanConnectTrailer);
            Assert.False(player.CanConnectTrailer);
        }
        finally { LevelHost.TearDown(testHost); }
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
            LevelHost.Load(testHost, level);
            var cars = host.ActiveScene.FindComponent<ComputerCars>()!;
            testHost.RunUntil(() => cars.Drivers.Count > 0, 5f, "the computer cars");
            testHost.RunSeconds(1f);
            foreach (var driver in cars.Drivers) AssertHeadlampsLit(driver.Object);
            // So does the player's car made afresh by a reset.
            GameController.Instance!.TryResetCar();
            testHost.RunSeconds(1f);
            AssertHeadlampsLit(GameController.Instance.PlayerCar1!.Object);
        }
        finally { LevelHost.TearDown(testHost); }
    }

    private static void AssertHeadlampsLit(SceneObject car)
    {
        var lamps = new List<LightObject>();
        car.GetComponentsInChildren(lamps, includeInactive: true);
        Assert.Contains(lamps, l => l.CarLightType == CarLightType.Main && l.LightIsOn);
        Assert.NotNull(car.Find(Kestro.Content.Cars.CarLights.BeamName)?.GetComponent<Light>());
    }
}
