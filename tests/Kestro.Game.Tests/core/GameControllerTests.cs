/*
 * Checks how GameController picks, swaps, resets and spawns the player's car, and how it changes
 * the time scale. Car builds small vehicles in a TestCar world and Controller adds the component
 * under test with those vehicles listed. Saved progress, templates and start points must be in
 * place before the first Run, since that frame does the setup. Later calls such as TryResetCar and
 * SetNextCar are also followed by a Run before their result is read.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.core;

public class GameControllerTests
{
    /// <summary>
    /// Builds a car at the given x, just above the ground. With inScene false it stays out of the
    /// scene and can serve as a template. The vehicle name and the object name are both set,
    /// because the tests check both.
    /// </summary>
    private static CarController Car(TestCar t, string name, float x, float heading = 0f, bool inScene = true)
    {
        var car = t.Build(new Vector3(x, 0.6f, 0f), Rotations.Euler(0f, heading, 0f), new CarController
        {
            Engine = new EngineConfig { MotorTorqueFromRpmCurve = Curve.Constant(0f, 10f, 1f) },
            Gearbox = new GearboxConfig { GearsRatio = new[] { 3f, 2f }, MainRatio = 4f, ReversGearRatio = 3f },
        }, addToScene: inScene);
        car.VehicleName = name;
        car.Object.Name = name;
        return car;
    }

    /// <summary>
    /// The order of the listed cars matters: the saved car index and SetNextCar both work by
    /// position in this list. An empty list makes the controller spawn a car from the templates.
    /// </summary>
    private static GameController Controller(TestCar t, params CarController[] listed)
    {
        var label = t.Host.ActiveScene.Create("TimeScale").AddComponent<UiText>();
        return t.Host.ActiveScene.Create("GameController").AddComponent(new GameController { TimeScaleText = label, AllCars = listed.ToList() });
    }

    [Fact]
    public void TheSavedCarIsDrivenAndTheOthersPutAway()
    {
        using var t = new TestCar();
        var a = Car(t, "A", -10f);
        var b = Car(t, "B", 0f);
        var c = Car(t, "C", 10f);
        // The index counts from zero, so 1 selects B. It is stored before the controller's first
        // frame, which reads it.
        t.Host.Progress.SetInt(SavedProgress.CurrentCarKey, 1);
        var gc = Controller(t, a, b, c);
        t.Run(1);

        Assert.Same(b, gc.PlayerCar1);
        Assert.Equal(new[] { false, true, false }, new[] { a, b, c }.Select(x => x.Object.ActiveSelf));
        Assert.Equal("PlayerController_B", gc.Player1!.Object.Name);
        Assert.Same(b, gc.Player1.Car);
        Assert.NotNull(b.GetComponent<AudioListener>());
    }

    [Fact]
    public void TemplatesAreMadeOnlyWhenAResetFirstNeedsThem()
    {
        using var t = new TestCar();
        var made = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0 };
        // The keys are copied to a list because the factories later write to the dictionary. Each
        // factory counts its calls, which shows when a template is really built.
        foreach (var name in made.Keys.ToList())
            t.Settings.GameSettings.AvailableVehicles.Add(new GameBalance.VehicleTemplate(name, () =>
            {
                made[name]++;
                return Car(t, name, 0f, inScene: false).Object;
            }));
        var a = Car(t, "A", -10f);
        var b = Car(t, "B", 10f);
        // B waits switched off, as a driving scene brings the cars the player does not drive.
        b.Object.SetActive(false);
        var gc = Controller(t, a, b);
        t.Run(1);
        Assert.Equal((0, 0), (made["A"], made["B"]));
        // B is listed although it is switched off, so the vehicle list does not depend on a car
        // being active.
        Assert.Equal(new VehicleController[] { a, b }, gc.AllVehicles);

        gc.TryResetCar();
        t.Run(1);
        // The second reset must reuse the template made by the first, so A's count stays at 1. B's
        // stays at 0 because B has not been reset yet.
        gc.TryResetCar();
        t.Run(1);
        Assert.Equal((1, 0), (made["A"], made["B"]));
        Assert.Equal("A", gc.PlayerCar1!.VehicleName);

        gc.SetNextCar();
        t.Run(1);
        Assert.Same(b, gc.PlayerCar1);
        Assert.True(b.Object.ActiveInHierarchy);
        gc.TryResetCar();
        t.Run(1);
        Assert.Equal((1, 1), (made["A"], made["B"]));
        Assert.Equal("B", gc.PlayerCar1!.VehicleName);
    }

    [Fact]
    public void ALevelStartedStraightAwayOwnsTheStarterCar()
    {
        using var t = new TestCar();
        Controller(t, Car(t, "A", 0f));
        // Checked before the first frame to show that the purchase is recorded by the controller's
        // start and was not there already.
        Assert.False(new SavedProgress(t.Host.Progress).IsPurchased(0));
        t.Run(1);
        Assert.True(new SavedProgress(t.Host.Progress).IsPurchased(0));
    }

    [Fact]
    public void ASceneWithoutCarsSpawnsTheFirstTemplateAtTheFirstStart()
    {
        using var t = new TestCar();
        // The first entry has no car on it and must be passed over, so the car spawned comes from
        // the second entry.
        t.Settings.GameSettings.AvailableVehicles.Add(new SceneObject("NotACar"));
        var car = Car(t, "Spawned", 0f, inScene: false);
        t.Settings.GameSettings.AvailableVehicles.Add(car.Object);
        var start = t.Host.ActiveScene.Create("Start");
        start.Tag = "Respawn";
        start.SetPositionAndRotation(new Vector3(5f, 1f, 7f), Rotations.Euler(0f, 90f, 0f));
        // A second start point with the same tag. The car must still appear at the one created
        // first.
        t.Host.ActiveScene.Create("Start2").Tag = "Respawn";
        var gc = Controller(t);
        t.Run(1);

        Assert.NotNull(gc.PlayerCar1);
        // The template itself must not enter the scene; the player drives a copy of it.
        Assert.NotSame(car, gc.PlayerCar1);
        Assert.Single(gc.AllCars);
        // The tolerance leaves room for the small fall during the one frame that has run.
        Assert.True(Vector3.Distance(new Vector3(5f, 1f, 7f), gc.PlayerCar1!.Object.Position) < 0.05f);
        Assert.Equal(90f, gc.PlayerCar1.Object.EulerAngles.Y, 1);
    }

    [Fact]
    public void ResetReplacesTheCarTwoMetresHigherAndAnUnknownNameUsesTheFirstSceneVehicle()
    {
        using var t = new TestCar();
        // No templates are registered in this test, so the name matches none and the controller
        // has to fall back on the scene's own vehicle.
        var car = Car(t, "Nameless", 0f);
        var gc = Controller(t, car);
        t.Run(1);
        // A detached copy: the scene car itself is gone after the first reset.
        Assert.NotSame(car.Object, gc.VehiclePrefabs[0].Object);
        Assert.Equal("Nameless", gc.VehiclePrefabs[0].Object.GetComponent<VehicleController>()!.VehicleName);
        Assert.False(gc.VehiclePrefabs[0].Object.IsLive);
        car.Object.SetPositionAndRotation(new Vector3(0f, 1f, 0f), Rotations.Euler(0f, 30f, 180f)); // on its roof
        t.Run(1);
        var before = car.Object.Position;

        gc.TryResetCar();
        t.Run(1);

        var fresh = gc.PlayerCar1!;
        Assert.NotSame(car, fresh);
        Assert.False(car.IsAlive());
        // The car is lifted by 2 m. The limit is 1.9 because the new car has already fallen for
        // one frame.
        Assert.True(fresh.Object.Position.Y > before.Y + 1.9f);
        // The reset keeps the rotation, so a car lying on its roof comes back on its roof, only
        // higher. An up vector near -Y proves it.
        Assert.True(Vector3.Dot(fresh.Object.Up, Vector3.UnitY) < -0.99f, "still on its roof");
        Assert.Same(fresh, gc.AllCars[0]);
        Assert.Same(fresh, gc.Player1!.Car);
        Assert.Equal("Nameless", fresh.Object.Name);
        Assert.Equal("PlayerController_Nameless", gc.Player1.Object.Name);

        // The second reset shows that the stored copy outlives the car it was taken from. The
        // names must also stay free of any suffix gained by copying.
        gc.TryResetCar();
        t.Run(1);
        Assert.NotSame(fresh, gc.PlayerCar1);
        Assert.True(gc.PlayerCar1.IsAlive());
        Assert.Equal("PlayerController_Nameless", gc.Player1!.Object.Name);
        Assert.Empty(t.Test.Warnings);
    }

    [Fact]
    public void NextCarWrapsToTheFirst()
    {
        using var t = new TestCar();
        var a = Car(t, "A", -10f);
        var b = Car(t, "B", 10f);
        // B is the last of two cars, so the next index, 2, has to wrap to 0.
        t.Host.Progress.SetInt(SavedProgress.CurrentCarKey, 1);
        var gc = Controller(t, a, b);
        t.Run(1);
        var firstSetup = gc.Player1;

        gc.SetNextCar();
        t.Run(1);

        Assert.Same(a, gc.PlayerCar1);
        Assert.NotSame(firstSetup, gc.Player1);
        Assert.False(firstSetup.IsAlive());
        // The listener stays on the car that was left but is switched off, so that it does not
        // compete with the new car's.
        Assert.False(b.GetComponent<AudioListener>()!.Enabled);
        // The next car comes to life where the old one stood; the old one is put away.
        Assert.True(a.Object.ActiveInHierarchy);
        Assert.False(b.Object.ActiveInHierarchy);
        Assert.Equal(10f, a.Object.Position.X, 1);
    }

    /// <summary>
    /// The range is 0.1 to 2: 0.15 - 0.1 would be 0.05 and is raised to 0.1, while 1.95 + 0.1 would
    /// be 2.05 and is cut to 2. At exactly 1 the label is hidden.
    /// </summary>
    [Theory]
    // start scale, change, expected scale, label shown
    [InlineData(0.15f, -0.1f, 0.1f, true)]
    [InlineData(1.95f, 0.1f, 2f, true)]
    [InlineData(0.9f, 0.1f, 1f, false)]
    [InlineData(1f, 0.1f, 1.1f, true)]
    public void TimeScaleStaysInRangeAndTheLabelShowsItWhenNotOne(float start, float delta, float expected, bool shown)
    {
        using var t = new TestCar();
        var gc = Controller(t, Car(t, "A", 0f));
        t.Run(1);
        t.Host.Time.TimeScale = start;
        gc.ChangeTimeScale(delta);
        Assert.Equal(expected, t.Host.Time.TimeScale, 4);
        Assert.Equal(shown, gc.TimeScaleText!.Object.ActiveSelf);
    }

    [Fact]
    public void TheTimeScaleLabelIsRoundedAndTheSameInEveryCulture()
    {
        // The culture belongs to the thread, so it is put back in the finally block; otherwise
        // later tests on this thread would format numbers with commas.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes decimal commas, as many players' machines do.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            using var t = new TestCar();
            var gc = Controller(t, Car(t, "A", 0f));
            t.Run(1);
            for (var i = 0; i < 5; i++) gc.ChangeTimeScale(-0.1f);
            Assert.Equal("Time scale: 0.5", gc.TimeScaleText!.Text);
            for (var i = 0; i < 5; i++) gc.ChangeTimeScale(0.1f);
            // Compared without tolerance. Repeated float steps of 0.1 can miss 1 by a tiny amount,
            // and the label would then stay visible at normal speed.
            Assert.Equal(1f, t.Host.Time.TimeScale);
            Assert.False(gc.TimeScaleText.Object.ActiveSelf);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }
}
