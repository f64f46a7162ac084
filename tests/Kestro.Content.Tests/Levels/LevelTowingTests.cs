/*
 * Steps the towing level and the night level and reads the outcome from the TowingTask, the finish
 * collider, the cars and the recorded events. Load prepares everything that must be in place
 * before the scene loads: the level scenes, an optional car in the saved progress and an optional
 * autopilot. Each test calls End in its finally block, which tears the level down and then
 * disposes the host.
 */
using Kestro.Content.Ai;
using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>The towing level (level 2) and the night level (level 11), headless on the shared test host.</summary>
public class LevelTowingTests
{
    private const float Step = 0.02f;
    private const int TowingLevel = 2, NightLevel = 11;

    /// <summary>
    /// Without a car index the saved choice is left as it is. The caller owns the returned host and
    /// must pass it to End.
    /// </summary>
    private static TestHost Load(int level, bool autopilot, int? car = null)
    {
        var test = new TestHost(Step);
        var host = test.Host;
        LevelHost.Register(test);
        if (car is { } index)
        {
            var progress = new SavedProgress(host.Progress);
            progress.SetPurchased(index, true);
            progress.CurrentCar = index;
        }
        // Subscribed before LoadNow, or the handler would miss the event of the very scene it
        // should add the autopilot to.
        if (autopilot) host.Scenes.SceneLoaded += AutopilotStarter.AddTo;
        host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return test;
    }

    /// <summary>
    /// Looks through the recorded events, so one raised several frames earlier still counts.
    /// </summary>
    private static bool Has(TestHost test, string name) => test.Host.Events.Events.Any(e => e.Name == name);

    private static void End(TestHost test)
    {
        // The using disposes the host after the teardown, even if the teardown throws.
        using (test) LevelHost.TearDown(test);
    }

    [Fact]
    public void TheTrailerWaitsBehindTheCarAndTheFinishWaitsForTheTrailer()
    {
        var test = Load(TowingLevel, autopilot: false);
        try
        {
            var task = test.Scene.FindComponent<TowingTask>()!;
            var finish = test.Scene.FindByName(LevelBuilder.FinishName)!.GetComponent<Collider>()!;
            // 30 frames, 0.6 s, for the player's car to appear and its hitch to find the trailer.
            test.Run(30);
            var car = GameController.Instance!.PlayerCar1!;
            Assert.True(car.CanConnectTrailer);
            Assert.Same(task.Trailer, car.NearestTrailer);
            // The finish collider is off until the trailer is in tow, so driving through it
            // without the trailer cannot end the level.
            Assert.False(finish.Enabled);
            Assert.Equal(TowingTask.HitchText, task.Hint!.Text);

            // One call serves both ways: it couples here, and the left-behind test uses it to
            // uncouple. The frame after it lets the task notice the change.
            car.TryConnectDisconnectTrailer();
            test.Run();
            Assert.True(task.InTow);
            Assert.True(finish.Enabled);
            Assert.Equal(TowingTask.TowText, task.Hint.Text);
            Assert.True(Has(test, TowingTask.HitchedEvent));
        }
        finally { End(test); }
    }

    [Fact]
    public void AVehicleWithoutAHitchRidesTheTowingLevelWithoutTheTrailer()
    {
        // The index of a car whose controller is a BikeController, which the test confirms before
        // it relies on the missing hitch.
        const int bike = 8;
        var test = Load(TowingLevel, autopilot: false, car: bike);
        try
        {
            var task = test.Scene.FindComponent<TowingTask>()!;
            var finish = test.Scene.FindByName(LevelBuilder.FinishName)!.GetComponent<Collider>()!;
            test.Run(30);
            Assert.IsType<BikeController>(GameController.Instance!.PlayerCar1);
            // The finish is open and no hint asks for a hitch the bike does not have.
            Assert.True(finish.Enabled);
            Assert.Equal("", task.Hint!.Text);
            // The task still holds its trailer, but the trailer's object is switched off.
            Assert.False(task.Trailer!.Object.ActiveSelf);
        }
        finally { End(test); }
    }

    [Fact]
    public void ATrailerLeftBehindFailsTheLevel()
    {
        var test = Load(TowingLevel, autopilot: true);
        try
        {
            var task = test.Scene.FindComponent<TowingTask>()!;
            test.RunUntil(() => task.EverCoupled, limitSeconds: 4f, what: "the autopilot hitching the trailer");
            // Another 100 frames, 2 s, of driving with the trailer, so that the car is under way
            // when it is uncoupled.
            test.Run(100);
            // Uncoupled on the move: the car drives on and the trailer stays behind.
            GameController.Instance!.PlayerCar1!.TryConnectDisconnectTrailer();
            test.Run();
            // The hint changes on the frame after uncoupling, well before the level fails; the
            // loss itself is waited for below.
            Assert.Equal(TowingTask.LeftBehindText, task.Hint!.Text);
            test.RunUntil(() => Has(test, "level_failed"), limitSeconds: 50f, what: "the level failing");
            Assert.True(task.Lost);
            Assert.True(Has(test, TowingTask.LostEvent));
            Assert.True(Has(test, "level_failed"));
            Assert.False(Has(test, "level_complete"));
        }
        finally { End(test); }
    }

    [Fact]
    public void AtNightEveryCarsHeadlampsCarryBeamsAndAreLitFromTheStart()
    {
        var test = Load(NightLevel, autopilot: false);
        try
        {
            // The police come in on the first frame that has a player's car, and start on the next.
            test.Run(2);
            // The player's car and the police waiting down the road.
            var cars = test.Scene.FindComponents<CarLighting>();
            Assert.Contains(GameController.Instance!.PlayerCar1!.GetComponent<CarLighting>(), cars);
            Assert.True(cars.Count > 1, $"only {cars.Count} car on the road at night");
            foreach (var lighting in cars)
            {
                var name = lighting.Object.Name;
                Assert.True(lighting.MainLightsIsOn, $"{name}: headlamps off at the start");
                // LightGO is null on a headlamp that carries no beam, so those lamps are left out
                // of the count.
                var beams = lighting.MainLights.Where(l => l.LightGO is not null).ToList();
                Assert.True(beams.Count == 2, $"{name}: {beams.Count} headlamps with a beam");
                // Both headlamps must refer to the same Light: a car has one spot beam shared by
                // two lamps, not one for each.
                Assert.Same(beams[0].LightGO, beams[1].LightGO);
                Assert.All(beams, l => Assert.True(l.LightIsOn && l.LightGO!.Enabled && l.LightGO.Type == LightType.Spot, $"{name}: a dark beam"));
            }
            var player = GameController.Instance.PlayerCar1.GetComponent<CarLighting>()!;
            // The lamps were just shown to be lit, so this switch turns them off, and the beam has
            // to go dark with them.
            player.SwitchMainLights();
            Assert.All(player.MainLights.Where(l => l.LightGO is not null), l => Assert.False(l.LightGO!.Enabled));
        }
        finally { End(test); }
    }
}
