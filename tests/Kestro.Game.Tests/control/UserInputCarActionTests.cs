/*
 * Checks that keys and on-screen buttons reach the car through UserInput, and which vehicles that
 * input takes control of. Tests build a ControlRig, add the car with its extra components, then
 * bind the input with AddInput, in that order because binding looks for lamps and an existing
 * driver. A frame then lets the input start and wire the panel before anything is pressed. Results
 * are read from the recording car and lamps, which count or list the calls they receive.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.control;

public class UserInputCarActionTests
{
    public static TheoryData<Key, string> ActionKeys => new()
    {
        { Key.E, "gear 1" },
        { Key.Q, "gear -1" },
        { Key.T, "trailer" },
        { Key.R, "reset" },
        { Key.C, "view" },
    };

    [Theory]
    [MemberData(nameof(ActionKeys))]
    public void EachActionKeyActsOnceOnTheCarWhileHeld(Key key, string expected)
    {
        using var rig = new ControlRig();
        var car = rig.AddCar();
        var input = rig.AddInput(car);
        var views = 0;
        input.OnChangeViewAction += () => views++;
        // A frame with the key up comes first, so the press that follows is a fresh one.
        rig.Frames();
        rig.Device.Keys.Add(key);
        rig.Frames(5);

        var seen = new List<string>();
        // The gearbox is manual and starts in gear 0, so one shift gives 1 or −1. A shift repeated
        // on each held frame would go further and fail.
        if (car.CurrentGear != 0) seen.Add($"gear {car.CurrentGear}");
        for (var i = 0; i < car.TrailerCalls; i++) seen.Add("trailer");
        for (var i = 0; i < car.ResetCalls; i++) seen.Add("reset");
        for (var i = 0; i < views; i++) seen.Add("view");
        // Comparing the whole list also catches a key that sets off a second action.
        Assert.Equal(new[] { expected }, seen);
    }

    public static TheoryData<Key, string> LightKeys => new()
    {
        { Key.L, "Main" },
        { Key.Z, "Left" },
        { Key.X, "Right" },
        { Key.H, "Alarm" },
    };

    [Theory]
    [MemberData(nameof(LightKeys))]
    public void LightKeysWorkTheCarsLamps(Key key, string expected)
    {
        using var rig = new ControlRig();
        // AddCar runs the callback before it returns, so lamps is set by the time the input is
        // bound.
        RecordingLighting lamps = null!;
        var input = rig.AddInput(rig.AddCar(o => lamps = o.AddComponent<RecordingLighting>()));
        Assert.Same(lamps, input.CarLighting);
        rig.Frames();
        rig.Device.Keys.Add(key);
        rig.Frames(3);
        Assert.Equal(new[] { expected }, lamps.Calls);
    }

    public static TheoryData<string, string> PanelClicks => new()
    {
        { nameof(MobileUI.LightsButton), "Main" },
        { nameof(MobileUI.LeftTurnButton), "Left" },
        { nameof(MobileUI.RightTurnButton), "Right" },
        { nameof(MobileUI.AlarmButton), "Alarm" },
        { nameof(MobileUI.ResetCarButton), "reset" },
        { nameof(MobileUI.TrailerButton), "trailer" },
    };

    [Theory]
    [MemberData(nameof(PanelClicks))]
    public void PanelButtonsAreWiredAtStartAndReleasedWhenTheInputIsDestroyed(string button, string expected)
    {
        // The table holds field names because the panel exists only once this rig is built;
        // PanelButton looks the button up.
        using var rig = new ControlRig(mobile: true);
        RecordingLighting lamps = null!;
        var car = rig.AddCar(o => lamps = o.AddComponent<RecordingLighting>());
        var input = rig.AddInput(car);
        rig.Frames();
        var target = PanelButton(rig.Panel!, button);
        Assert.Equal(1, target.OnClick.ListenerCount);

        // A click calls its listeners directly, so the counts can be read without running a frame.
        target.Click();
        var seen = new List<string>(lamps.Calls);
        for (var i = 0; i < car.TrailerCalls; i++) seen.Add("trailer");
        for (var i = 0; i < car.ResetCalls; i++) seen.Add("reset");
        Assert.Equal(new[] { expected }, seen);

        var destroyed = 0;
        input.OnDestroyAction += () => destroyed++;
        input.Object.Destroy();
        rig.Frames();
        Assert.Equal(1, destroyed);
        // A listener left behind would keep calling into the destroyed input. The same goes for
        // the class-wide Inputs list, which outlives a single test.
        Assert.Equal(0, target.OnClick.ListenerCount);
        Assert.DoesNotContain(input, UserInput.Inputs);
    }

    [Fact]
    public void ACarWithoutLampsIgnoresTheLightControls()
    {
        using var rig = new ControlRig(mobile: true);
        var car = rig.AddCar();
        var input = rig.AddInput(car);
        rig.Frames();
        Assert.Null(input.CarLighting);
        // Only the lamp wiring is left out; the reset button still gets its listener, so missing
        // lamps do not stop the rest of the panel from being set up.
        Assert.Equal(0, rig.Panel!.LightsButton!.OnClick.ListenerCount);
        Assert.Equal(1, rig.Panel.ResetCarButton!.OnClick.ListenerCount);

        rig.Device.Keys.UnionWith(new[] { Key.L, Key.Z, Key.X, Key.H });
        rig.Frames(2);
        rig.Panel.AlarmButton!.Click();
        // The handler is also called directly, so it meets the missing lamps itself whatever the
        // key and the button do.
        input.OnAlarm();
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)] // a route driver keeps its car
    [InlineData(false, true, true)] // a driver without a route gives way to the player
    public void InitializeTakesOverTheCarUnlessARouteDriverHasIt(bool routeDriver, bool chaseDriver, bool takesOver)
    {
        using var rig = new ControlRig();
        var car = rig.AddCar(o =>
        {
            if (routeDriver) o.AddComponent<RouteDriver>();
            if (chaseDriver) o.AddComponent<Pedals>();
        });
        // Read before AddInput, since binding may replace the car's control; the route driver row
        // compares against this.
        var before = car.CarControl;
        var input = rig.AddInput(car);

        // The input is bound, knows its car and is listed in each case; only who drives the car
        // differs.
        Assert.True(input.IsInitialized);
        Assert.Same(car, input.Car);
        Assert.Same(takesOver ? input : before, car.CarControl);
        Assert.Contains(input, UserInput.Inputs);
    }

    [Fact]
    public void AVehicleThatIsNotACarIsBoundButNotDriven()
    {
        using var rig = new ControlRig();
        var obj = new SceneObject("Trailer");
        var body = new SceneObject("Body", obj);
        // The vehicle measures its size from its renderers, so even this bare trailer needs a
        // mesh.
        body.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(Vector3.One);
        body.AddComponent<MeshRenderer>();
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<RigidBody>();
        var trailer = obj.AddComponent<VehicleController>();
        rig.Host.ActiveScene.Add(obj);
        var input = rig.AddInput(trailer);
        rig.Device.Keys.Add(Key.Space);
        rig.Stick(0.5f);
        rig.Frames(2);

        Assert.True(input.IsInitialized);
        Assert.Null(input.Car);
        // The stick is still read without a car, and unchanged because the rig removes dead zones.
        // The hand brake stays off although Space is held.
        Assert.Equal(0.5f, input.Acceleration, 5);
        Assert.False(input.HandBrake);
    }

    /// <summary>
    /// Finds a public field by name through reflection. The names come from nameof, so a rename is
    /// followed, but turning the field into a property would make GetField return null.
    /// </summary>
    private static UiButton PanelButton(MobileUI panel, string name) =>
        (UiButton)typeof(MobileUI).GetField(name)!.GetValue(panel)!;
}
