/*
 * Checks what becomes of the player's car when N switches to the next one or F2 replaces it, and
 * what is left of the player's set-up after a finish or a failure. The tests load a scene through
 * the nested LevelRun, press keys on its fake keyboard and read the result from
 * GameController.Instance. That instance's PlayerCar1 changes with a switch, so a test keeps the
 * old reference for comparison and reads the property again after the press. Several tests end by
 * asserting that no warning was logged since the scene had settled.
 */
using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>The desktop shortcuts of a real level (next car, fresh car) and what the player set-up keeps through the
/// finish and the failure.</summary>
public class PlayerCarShortcutTests
{
    private const float Step = 0.02f;

    [Fact]
    public void TheNextCarIsLiveAndDrives()
    {
        using var run = new LevelRun(1);
        var gc = GameController.Instance!;
        var first = gc.PlayerCar1!;
        run.Press(Key.N);

        var next = gc.PlayerCar1!;
        Assert.NotSame(first, next);
        Assert.True(next.Object.ActiveInHierarchy, "the next car is still put away");
        Assert.False(first.Object.ActiveInHierarchy, "the old car stays on the road");
        // The player controller's name follows the car's, so a switch has to bring the matching
        // controller along with the car.
        Assert.Equal("PlayerController_" + next.Object.Name, gc.Player1!.Object.Name);

        run.Hold(Key.W, 3f);
        // CurrentSpeed is in metres a second; the limit of 10 km/h is about 2.8 m/s, which a car
        // that merely settles on its wheels should not reach.
        Assert.True(next.CurrentSpeed * C.KPHMult > 10f, $"the next car crawls at {next.CurrentSpeed * C.KPHMult:0.0} km/h");
        Assert.True(next.EngineRPM > 0f);
        run.AssertNoWarnings();
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 2)]
    [InlineData(12, 7)]
    public void OnlyTheSavedCarComesAliveAndTheNextOneStartsWhenSwitchedTo(int level, int savedCar)
    {
        using var run = new LevelRun(level, savedCar);
        var gc = GameController.Instance!;
        Assert.Equal(DrivingNames.CarPrefix + savedCar, gc.PlayerCar1!.Object.Name);
        // Counts the vehicles that are also cars and expects the number of cars, so a car missing
        // from AllVehicles or listed there twice fails.
        Assert.Equal(gc.AllCars.Count, gc.AllVehicles.FindAll(v => gc.AllCars.Contains((CarController)v)).Count);
        Assert.Equal(gc.AllVehicles.Count, gc.VehiclePrefabs.Count);
        foreach (var car in gc.AllCars)
        {
            // The dent meshes serve as the sign that a car has started: the driven car must have
            // some, a car put away none.
            var dents = car.GetComponent<VehicleDamageController>()!.Meshes.Count;
            if (car == gc.PlayerCar1) Assert.True(dents > 0, "the driven car's body cannot dent");
            else Assert.True(dents == 0 && !car.Object.ActiveInHierarchy, $"{car.Object.Name} started while put away");
        }

        run.Press(Key.N);
        var next = gc.PlayerCar1!;
        // The index goes up by one and wraps at the end of the list: saved car 2 leads to 3, and
        // the last car leads back to 0.
        Assert.Equal(DrivingNames.CarPrefix + (savedCar + 1) % gc.AllCars.Count, next.Object.Name);
        Assert.True(next.GetComponent<VehicleDamageController>()!.Meshes.Count > 0, "the next car's body cannot dent");
        run.AssertNoWarnings();
    }

    [Fact]
    public void OnTheTestTrackEachRosterVehicleComesOutInTurn()
    {
        using var run = new LevelRun(Kestro.Content.Scenes.TestTrack.TestTrackScene.Name);
        var gc = GameController.Instance!;
        Assert.Equal(Kestro.Content.Cars.CarCatalog.Count, gc.AllCars.Count);
        // Holds the names of the vehicles seen. A vehicle that came out twice would leave the set
        // smaller than the catalog.
        var seen = new HashSet<string>();
        for (var i = 0; i < gc.AllCars.Count; i++)
        {
            // Looked up before the key press, so the first round covers the starting car and the
            // last press only wraps round.
            var active = gc.AllCars.FindAll(c => c.Object.ActiveInHierarchy);
            Assert.Single(active);
            Assert.Same(gc.PlayerCar1, active[0]);
            seen.Add(active[0].VehicleName);
            run.Press(Key.N);
        }
        Assert.Equal(Kestro.Content.Cars.CarCatalog.Count, seen.Count);
        run.AssertNoWarnings();
    }

    [Fact]
    public void AFreshCarKeepsTheSceneNameAndCanBeFreshenedAgain()
    {
        using var run = new LevelRun(2);
        var gc = GameController.Instance!;
        var name = gc.PlayerCar1!.Object.Name;
        // The second round replaces the car that the first one made, which shows a name that
        // changes with each reset or a reference left on the old car.
        for (var reset = 1; reset <= 2; reset++)
        {
            var before = gc.PlayerCar1!;
            run.Press(Key.F2);
            Assert.NotSame(before, gc.PlayerCar1);
            // The check for a different car would also pass on null, so the new one has to be
            // alive as well.
            Assert.True(gc.PlayerCar1.IsAlive(), $"no player car after reset {reset}");
            Assert.Equal(name, gc.PlayerCar1!.Object.Name);
            // Cuts the car prefix off the scene name and puts the rest behind the controller
            // prefix, so car and controller must share the same ending.
            Assert.Equal(LevelFlowScenes.PlayerControllerPrefix + name[DrivingNames.CarPrefix.Length..], gc.Player1!.Object.Name);
            Assert.NotNull(run.Host.ActiveScene.FindByName(gc.Player1.Object.Name));
        }
        run.AssertNoWarnings();
    }

    [Fact]
    public void TheReportStillNamesTheViewAfterTheFinish()
    {
        using var run = new LevelRun(1);
        var finish = run.Host.ActiveScene.FindComponent<On_Trigger_Cube>()!;
        var car = GameController.Instance!.PlayerCar1!;
        // Without this the car could carry its speed out of the finish before the trigger has seen
        // it.
        car.RB.Velocity = Vector3.Zero;
        car.Object.SetPositionAndRotation(finish.Object.Position + Vector3.UnitY, finish.Object.Rotation);
        run.Run(4f);
        Assert.True(finish.Finished);
        // A report section is a function that is called when the report is wanted, so this builds
        // the player's data as it stands after the finish.
        var player = Assert.IsType<Dictionary<string, object?>>(run.Host.Events.Sections["player"]());
        var view = Assert.IsType<Dictionary<string, object?>>(player["cameraPreset"]);
        Assert.NotNull(view["name"]);
    }

    [Fact]
    public void TheCarTakesNoInputBehindTheFailurePanel()
    {
        using var run = new LevelRun(3);
        var car = GameController.Instance!.PlayerCar1!;
        run.Device.Keys.Add(Key.W);
        run.Run(1f);
        // Proves that the held key reaches the car before the failure; otherwise the zeros further
        // down would prove nothing.
        Assert.True(car.CurrentAcceleration > 0.5f);
        Skip_Retry_script.gameover_panel_var = 1;
        run.Run(0.5f);
        Assert.True(run.Host.ActiveScene.FindComponent<Skip_Retry_script>()!.Gameover_panel!.ActiveInHierarchy);
        // The failure's advert holds all input while it is up; the player closes it and is back at the panel.
        var ads = run.Host.GetSystem<AdvertService>()!;
        run.Test.RunUntil(() => ads.IsShowingAdvert, 2f, "the failure's advert showing");
        run.Test.CloseAdverts();
        run.Run(0.5f);
        Assert.False(ads.IsShowingAdvert);
        // W has been down all along, so with the advert gone it is the failure that keeps the
        // throttle at zero.
        Assert.Equal(0f, car.CurrentAcceleration);
        // Nor do the shortcuts bring a drivable car back behind the panel.
        run.Press(Key.F2);
        run.Press(Key.N);
        // The same object as before the failure: neither F2 nor N has put another car in its
        // place.
        Assert.Same(car, GameController.Instance!.PlayerCar1);
        Assert.Equal(0f, car.CurrentAcceleration);
        Assert.Equal(0f, car.HorizontalControl);
        run.Device.Keys.Remove(Key.W);
    }

    private static class DrivingNames
    {
        public const string CarPrefix = Kestro.Content.Scenes.Driving.DrivingSceneKit.CarNamePrefix;
    }

    /// <summary>A headless level on the shared test host with a keyboard the test presses.</summary>
    private sealed class LevelRun : IDisposable
    {
        private readonly TestHost _test = new(Step);
        private readonly int _warningsAtStart;

        public LevelRun(int level, int savedCar = 0) : this(level.ToString(System.Globalization.CultureInfo.InvariantCulture), savedCar) { }

        /// <summary>
        /// The saved car has to be stored before the scene loads, because the level picks its car
        /// while it comes up. Car 0 is not written: the level is expected to start with it when
        /// nothing is saved.
        /// </summary>
        public LevelRun(string scene, int savedCar = 0)
        {
            if (savedCar != 0) Host.Progress.SetInt(SavedProgress.CurrentCarKey, savedCar);
            LevelHost.Register(_test);
            Host.Input.Device = Device;
            Host.Scenes.LoadNow(scene);
            Run(0.5f);
            // Counted after the load and the first half second, so warnings from setting up the
            // scene are not held against the shortcut under test.
            _warningsAtStart = _test.Warnings.Count;
        }

        public EngineHost Host => _test.Host;
        /// <summary>A keyboard only: the mouse is outside the window.</summary>
        public FakeInputDevice Device { get; } = new() { IsMouseInWindow = false };

        public void Run(float seconds) => _test.RunSeconds(seconds);

        public TestHost Test => _test;

        /// <summary>
        /// Holds the key for one frame, then runs 0.2 s, ten frames, with it released so that a
        /// newly switched car can start before the test looks at it.
        /// </summary>
        public void Press(Key key)
        {
            Device.Keys.Add(key);
            _test.Run();
            Device.Keys.Remove(key);
            Run(0.2f);
        }

        /// <summary>
        /// Runs no frame after the release, so the game sees the key go up at the next Run or
        /// Press.
        /// </summary>
        public void Hold(Key key, float seconds)
        {
            Device.Keys.Add(key);
            Run(seconds);
            Device.Keys.Remove(key);
        }

        /// <summary>
        /// Compares with an empty list instead of a count, so a failure prints the warnings
        /// themselves.
        /// </summary>
        public void AssertNoWarnings() => Assert.Equal(Array.Empty<string>(), _test.Warnings.Skip(_warningsAtStart));

        /// <summary>
        /// The scene is torn down while the host still exists; the `using` disposes of the host
        /// even if the teardown throws.
        /// </summary>
        public void Dispose()
        {
            using (_test) LevelHost.TearDown(_test);
        }
    }
}
