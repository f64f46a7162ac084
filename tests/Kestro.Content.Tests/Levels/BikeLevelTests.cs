/*
 * Two tests put the motorbike into real levels by saving its catalogue index as the current car
 * before the scene loads. The first crashes it, places it on its side or under the world, waits
 * for the recovery event and then holds the throttle to prove it can be ridden again. The second
 * adds an autopilot as the scene loads and steps frames until the level reports completion, the
 * scene changes or the time limit runs out. Both tear the level down in a finally block, while the
 * host still exists.
 */
using Kestro.Content.Ai;
using Kestro.Content.Cars;
using Kestro.Engine;
using Xunit.Abstractions;

namespace Kestro.Content.Tests.Levels;

/// <summary>The autopilot rides the motorbike, chosen as the saved current car, to the finish of a level.</summary>
public class BikeLevelTests(ITestOutputHelper output)
{
    private const float Step = 0.02f;
    private const float TimeLimit = 240f;

    /// <summary>A crashed bike the level sets back on the road (it lay on its side, or fell under the world) comes back
    /// standing and rideable: the crash is over, and the throttle rides it off along the road.</summary>
    [Theory]
    [InlineData("upside_down")]
    [InlineData("below_world")]
    public void ACrashedBikeTheLevelSetsBackOnTheRoadRidesOff(string mishap)
    {
        using var test = new TestHost(Step);
        var host = test.Host;
        try
        {
            LevelHost.Register(test);
            // Single throws unless exactly one catalogue entry is a bike, so adding a second bike
            // breaks this choice.
            host.Progress.SetInt(SavedProgress.CurrentCarKey, Enumerable.Range(0, CarCatalog.Count).Single(CarCatalog.IsBike));
            var keys = new FakeInputDevice();
            host.Input.Device = keys;
            host.Scenes.LoadNow("1");
            test.RunSeconds(0.5f);
            var bike = Assert.IsType<BikeController>(GameController.Instance?.PlayerCar1);
            var start = bike.Object.Position;

            // A jolt crashes it; then it lies on its side on the road, or drops out of the world.
            bike.RB.Velocity = bike.Object.Forward * 15f;
            test.Run();
            Assert.True(bike.InCrash);
            // The first case tips the bike 90 degrees about its own forward axis, 20 m along the
            // road and half a metre up. The other keeps it upright but puts it 12 m below the
            // start.
            var (at, rotation) = mishap == "upside_down"
                ? (start + bike.Object.Forward * 20f + Vector3.UnitY * 0.5f, bike.Object.Rotation * Rotations.Euler(0f, 0f, 90f))
                : (start + new Vector3(30f, -12f, 40f), bike.Object.Rotation);
            // The jolt's speed and spin are cleared before the move, otherwise they would carry
            // the bike away from the spot where it is placed.
            bike.RB.Velocity = Vector3.Zero;
            bike.RB.AngularVelocity = Vector3.Zero;
            bike.Object.SetPositionAndRotation(at, rotation);
            test.RunUntil(() => host.Events.Events.Any(e => e.Name == CarRecovery.EventName), 8f, "the bike's recovery");
            Assert.Contains(host.Events.Events, e => e.Name == CarRecovery.EventName && Equals(e.Data["reason"], mishap));
            Assert.False(bike.InCrash, "the bike is still crashed on the road");
            Assert.False(bike.BlockControl);

            // The bike gets its own settle time before the wheels are checked, and the throttle is
            // pressed only after that, so the ride starts from a standing bike.
            test.RunSeconds(bike.Bike.ResetSettleTime);
            Assert.True(bike.FrontWheel.IsGrounded && bike.RearWheel.IsGrounded && bike.Object.Up.Y > 0.99f, "it stands on its wheels");
            var from = bike.Object.Position;
            keys.Keys.Add(Key.W);
            test.RunSeconds(3f);
            Assert.False(bike.InCrash);
            Assert.True(bike.CurrentSpeed * C.KPHMult > 30f, $"rode off at only {bike.CurrentSpeed * C.KPHMult:0} km/h");
            Assert.True(Vector3.Distance(from, bike.Object.Position) > 10f);
            Assert.True(bike.Object.Up.Y > 0.9f, "and rides upright");
        }
        finally { LevelHost.TearDown(test); }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void TheAutopilotRidesTheBikeToTheFinish(int level)
    {
        using var test = new TestHost(Step);
        var host = test.Host;
        try
        {
            LevelHost.Register(test);
            var bikeIndex = Enumerable.Range(0, CarCatalog.Count).Single(CarCatalog.IsBike);
            host.Progress.SetInt(SavedProgress.CurrentCarKey, bikeIndex);
            // The handler must be attached before LoadNow, because it is the load that raises
            // SceneLoaded and brings in the autopilot.
            host.Scenes.SceneLoaded += AutopilotStarter.AddTo;
            host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            test.Run();
            var bike = Assert.IsType<BikeController>(GameController.Instance?.PlayerCar1);
            var crashes = 0;
            bike.OnCrashAction += () => crashes++;

            var done = false;
            // 240 s at 0.02 s a frame gives 12000 frames at most.
            for (var i = 0; i < (int)(TimeLimit / Step) && !done; i++)
            {
                test.Run();
                done = host.Events.Events.Any(e => e.Name == "level_complete" && Equals(e.Data["level"], level));
                // Completion is read first, so a finish reported in the same frame as a scene
                // change still counts; a change without one ends the loop with done false.
                if (host.ActiveScene.BuildIndex != level) break;
                // Tracing needs BIKE_TRACE set to 1. It then prints frame 0 and every fifth frame
                // from 1555 to 1695, about 31 to 34 s in; within 12000 frames the 100000 step
                // matches only frame 0.
                if ((i > 1550 && i < 1700 ? i % 5 == 0 : i % 100000 == 0) && Environment.GetEnvironmentVariable("BIKE_TRACE") == "1")
                {
                    var ai = bike.CarControl as BaseAIControl;
                    output.WriteLine($"t={i * Step:0} p={bike.Object.Position} v={bike.CurrentSpeed * 3.6f:0} crash={bike.InCrash} lean={BikeController.MeasureLean(bike.Object.Forward, bike.Object.Up, bike.Object.Right):0} h={ai?.Horizontal:0.00} a={ai?.Acceleration:0.00} b={ai?.BrakeReverse:0.00} resets={ai?.ResetCount} rev={ai?.ReverseCount} gear={bike.CurrentGear} hdg={bike.Object.EulerAngles.Y:0} va={bike.VelocityAngle:0} pitch={bike.Object.EulerAngles.X:0} gF={bike.FrontWheel.IsGrounded} gR={bike.RearWheel.IsGrounded} yaw={bike.RB.AngularVelocity.Y:0.00} st={bike.CurrentSteerAngle:0.0}");
                }
            }
            output.WriteLine($"level {level}: complete {done} at {host.Time.GameSeconds:0.0} s, crashes {crashes}, bike at {bike.Object.Position}");
            Assert.True(done, $"level {level}: the bike did not finish in {TimeLimit} s; it is at {bike.Object.Position}, crashes {crashes}");
            Assert.DoesNotContain(host.Events.Events, e => e.Name == "level_failed");
        }
        finally { LevelHost.TearDown(test); }
    }
}
