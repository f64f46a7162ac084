/*
 * Checks the dashboard that shows speed, gear, revs, turbo, boost and part damage for a vehicle.
 * DashboardFixture supplies the world, the car and the UI pieces; Bound gives a car already tied
 * to the dashboard, while tests that care about the moment of binding call Car, Dashboard and
 * Initialize themselves. Most tests then change the car, run frames and compare the widgets. Speed
 * also goes into the static On_Trigger_Cube.car_speed_var, which is shared state outside the
 * fixture.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;
using static Kestro.CarStateUI;

namespace Kestro.Game.Tests.feedback.Dashboard;

public class CarStateUITests
{
    private const float Step = TestCar.Step;

    /// <summary>
    /// With the limiter at 7000 the marks lie 300 and 1500 below it, at 6700 and 5500. A value
    /// equal to a mark belongs to the lower band.
    /// </summary>
    [Theory]
    [InlineData(6701f, RpmState.High)]
    [InlineData(6700f, RpmState.Medium)] // not above the high mark
    [InlineData(5501f, RpmState.Medium)]
    [InlineData(5500f, RpmState.Low)]    // not above the medium mark
    [InlineData(0f, RpmState.Low)]
    [InlineData(9000f, RpmState.High)]
    public void RevBandsUnderALimiterAt7000(float rpm, RpmState expected) => Assert.Equal(expected, GetRpmState(rpm, 7000f));

    [Theory]
    [InlineData(-1, "R")]
    [InlineData(0, "N")]
    [InlineData(1, "1")]
    [InlineData(3, "3")]
    [InlineData(12, "12")]
    public void GearLetters(int gear, string expected) => Assert.Equal(expected, GearText(gear));

    /// <summary>
    /// Between dead and full the colour is a straight blend from low (1, 0, 0, 0.5) to high (1, 1,
    /// 0, 1), so health 0.25 gives green 0.25 and alpha 0.5 + 0.5 × 0.25 = 0.625. Values at or
    /// beyond either end use a fixed colour of their own.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f, 1f)]        // full health: the full colour, not the top of the blend
    [InlineData(1.5f, 0f, 1f, 0f, 1f)]
    [InlineData(0.5f, 1f, 0.5f, 0f, 0.75f)] // midway between the low and the high colour, alpha too
    [InlineData(0.25f, 1f, 0.25f, 0f, 0.625f)]
    [InlineData(0f, 0.2f, 0.2f, 0.2f, 1f)]  // dead
    [InlineData(-0.5f, 0.2f, 0.2f, 0.2f, 1f)]
    public void PartColourByHealth(float health, float r, float g, float b, float a)
    {
        // No host is needed, because the colour is worked out from these four fields and the
        // health passed in.
        var dash = new CarStateUI
        {
            FullHPPartColor = DashboardFixture.Full, HightHPPartColor = DashboardFixture.HighHp,
            LowHPPartColor = DashboardFixture.LowHp, DeadPartColor = DashboardFixture.Dead,
        };
        var c = dash.GetPartColor(health);
        Assert.Equal(new Vector4(r, g, b, a), c.ToVector4());
    }

    [Theory]
    [InlineData(MeasurementSystem.KM, 12.5f, "12", "kmh")]   // halves go to the even neighbour
    [InlineData(MeasurementSystem.KM, 13.5f, "14", "kmh")]
    [InlineData(MeasurementSystem.KM, 99.6f, "100", "kmh")]
    [InlineData(MeasurementSystem.Mile, 12.5f, "12", "mph")]
    [InlineData(MeasurementSystem.Mile, 0.4f, "0", "mph")]
    public void SpeedIsShownRoundedInTheChosenUnitAndHandedToTheFinish(MeasurementSystem units, float perHour, string shown, string unitLabel)
    {
        using var f = new DashboardFixture(units);
        var car = f.Bound();
        Assert.Equal(unitLabel, f.Dash.MeasurementUnits!.Text);
        var factor = units == MeasurementSystem.KM ? C.KPHMult : C.MPHMult;
        car.RB.Velocity = new Vector3(0f, 0f, DashboardFixture.MetresPerSecondFor(perHour, factor));
        f.Run(1);
        // Compared exactly on purpose: a speed a hair off 12.5 would no longer be a half, and the
        // rounding case would prove nothing.
        Assert.Equal(perHour, car.SpeedInHour);
        Assert.Equal(shown, f.Dash.CurrentSpeedText!.Text);
        // The shared value is the rounded number from the label, not the exact speed.
        Assert.Equal(int.Parse(shown), On_Trigger_Cube.car_speed_var);
    }

    [Fact]
    public void SpeedWaitsForItsInterval()
    {
        using var f = new DashboardFixture();
        var car = f.Bound(configure: d => d.UpdateSpeedTime = 0.1f);
        Hold(car, 36f);
        f.Run(1);
        Assert.Equal("36", f.Dash.CurrentSpeedText!.Text);
        var frames = 0;
        // The limit of 20 frames makes a dashboard that never updates fail the range check below
        // instead of looping for ever.
        while (f.Dash.CurrentSpeedText.Text == "36" && frames < 20)
        {
            // The speed is set again before each frame so that the physics step cannot change what
            // the dashboard reads.
            Hold(car, 72f);
            f.Run(1);
            frames++;
            // While the label waits, the shared value has to wait with it.
            if (f.Dash.CurrentSpeedText.Text == "36") Assert.Equal(36, On_Trigger_Cube.car_speed_var);
        }
        // 0.1 s of 0.02 s frames counted down, then the update on the frame after.
        Assert.InRange(frames, 5, 6);
        Assert.Equal("72", f.Dash.CurrentSpeedText.Text);
        Assert.Equal(72, On_Trigger_Cube.car_speed_var);
    }

    [Fact]
    public void GearShowsNeutralDuringAShiftAndReverseAsR()
    {
        using var f = new DashboardFixture();
        var car = f.Bound();
        var shown = new List<string>();
        // Runs frame by frame and records a gear text only when it differs from the last one, so
        // the list holds the sequence of changes and not their lengths. 25 frames are enough for
        // one shift to finish.
        void Watch(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                f.Run(1);
                if (shown.Count == 0 || shown[^1] != f.Dash.CurrentGearText!.Text) shown.Add(f.Dash.CurrentGearText!.Text);
            }
        }
        car.NextGear();
        Watch(25);
        car.NextGear();
        Watch(25);
        car.NextGear();
        Watch(25);
        Assert.Equal(new[] { "N", "1", "N", "2", "N", "3" }, shown);
        Assert.Equal(3, f.Dash.CurrentGear);

        // Four steps down from third pass through 2, 1 and 0 and end at -1. Each gets 0.3 s so
        // that its shift is over before the next is asked for.
        for (var i = 0; i < 4; i++)
        {
            car.PrevGear();
            f.RunSeconds(0.3f);
        }
        Assert.Equal(-1, car.CurrentGear);
        Assert.Equal("R", f.Dash.CurrentGearText!.Text);
    }

    [Fact]
    public void NeedleAndFillFollowTheRevsAndPinAtTheMaximum()
    {
        using var f = new DashboardFixture();
        var car = f.Bound(configure: d =>
        {
            d.ZeroRpmArrowAngle = 90f;
            d.MaxRpmArrowAnle = -180f;
            d.ZeroRpmFill = 0.1f;
            d.MaxRpmFill = 0.85f;
        });
        f.Driver!.Acceleration = 1f;
        f.Run(10);
        car.Enabled = false; // holds the engine speed where it is
        f.Run(1);
        var share = car.EngineRPM / car.Engine.MaxRPM;
        // Keeps the revs away from both ends, where a pinned needle could match by accident.
        Assert.InRange(share, 0.2f, 0.99f);
        // The needle sweeps from 90 to -180 degrees, a span of 270, so half revs would put it at
        // -45. The fill runs from 0.1 to 0.85 in the same proportion.
        Assert.Equal(90f - 270f * share, DashboardFixture.AngleOf(f.Dash.ArrowRotateTransform!), 2);
        Assert.Equal(0.1f + 0.75f * share, f.Dash.FillTachometrImage!.FillAmount, 4);

        // Halving the maximum below the current revs makes the share 2, which must be held at 1.
        car.Engine.MaxRPM = car.EngineRPM * 0.5f;
        f.Run(1);
        // -180 and 180 degrees are the same direction and either may come back, so the sign is
        // forced to minus before comparing.
        Assert.Equal(-180f, MathF.Abs(DashboardFixture.AngleOf(f.Dash.ArrowRotateTransform!)) * -1f, 2);
        Assert.Equal(0.85f, f.Dash.FillTachometrImage.FillAmount, 5);
    }

    [Fact]
    public void ABandChangeFadesGearLabelRingAndNeedleToItsColour()
    {
        using var f = new DashboardFixture();
        var car = f.Bound(configure: SetLowColours);
        f.Driver!.Acceleration = 1f;
        f.Run(8);
        car.Enabled = false;
        var rpm = car.EngineRPM;
        // The revs are frozen, so the band is changed by moving the limiter instead. 5000 above
        // the revs is the low band, 1000 above is medium and 200 above is high.
        car.Engine.CutOffRPM = rpm + 5000f;
        f.Run(1);
        Assert.Equal(RpmState.Low, f.Dash.CurrentRpmState);
        // The dashboard is already in the low band, so no fade may start.
        Assert.Null(f.Dash.SetColorCoroutine);

        car.Engine.CutOffRPM = rpm + 1000f;
        f.Run(1);
        Assert.Equal(RpmState.Medium, f.Dash.CurrentRpmState);
        Assert.NotNull(f.Dash.SetColorCoroutine);
        // One frame of a 0.1 s fade: a fifth of the way from low to medium.
        AssertColour(Color.Lerp(DashboardFixture.Low, DashboardFixture.Medium, 0.2f), f.Dash);

        // Four more frames reach the end, one more sees it (and float sums may need one beyond that).
        f.Run(6);
        AssertColour(DashboardFixture.Medium, f.Dash);
        Assert.Null(f.Dash.SetColorCoroutine);
    }

    [Fact]
    public void ANewBandStopsTheRunningFade()
    {
        using var f = new DashboardFixture();
        var car = f.Bound(configure: SetLowColours);
        f.Driver!.Acceleration = 1f;
        f.Run(8);
        car.Enabled = false;
        var rpm = car.EngineRPM;
        car.Engine.CutOffRPM = rpm + 1000f;
        // Two frames of 0.02 s in a 0.1 s fade bring the colour 0.4 of the way.
        f.Run(2);
        Assert.NotNull(f.Dash.SetColorCoroutine);
        var halfway = Color.Lerp(DashboardFixture.Low, DashboardFixture.Medium, 0.4f);
        AssertColour(halfway, f.Dash);
        car.Engine.CutOffRPM = rpm + 200f;
        f.Run(1);
        Assert.Equal(RpmState.High, f.Dash.CurrentRpmState);
        // Only the new fade stepped: a fifth of the way from where the old one was stopped to the high colour.
        AssertColour(Color.Lerp(halfway, DashboardFixture.High, 0.2f), f.Dash);
        f.Run(6);
        AssertColour(DashboardFixture.High, f.Dash);
        Assert.Null(f.Dash.SetColorCoroutine);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void TurboAndBoostGroupsShowOnlyForEnginesThatHaveThem(bool turbo, bool boost)
    {
        using var f = new DashboardFixture();
        f.Bound(turbo, boost);
        Assert.Equal(turbo, f.Dash.TurboStateGO!.ActiveSelf);
        Assert.Equal(boost, f.Dash.BoostStateGO!.ActiveSelf);
    }

    [Fact]
    public void TurboNeedleAndBoostBarFollowTheEngine()
    {
        using var f = new DashboardFixture();
        var car = f.Bound(turbo: true, boost: true, configure: d =>
        {
            d.ZeroTurboAngle = 10f;
            d.ZeroBoostFillAmount = 0.2f;
            d.MaxBoostFillAmount = 0.9f;
        });
        f.Run(1);
        // A full reserve gives a share of 1, which maps to the configured maximum of 0.9, not to a
        // completely filled image.
        Assert.Equal(0.9f, f.Dash.BoostFillImage!.FillAmount, 5); // a full reserve

        f.Driver!.Acceleration = 1f;
        f.Driver.Boost = true;
        f.RunSeconds(0.5f);
        Assert.InRange(car.CurrentTurbo, 0.05f, 0.99f);
        // The needle starts at 10 degrees and drops by 100 over the full range, so it would reach
        // -90 at full turbo.
        Assert.Equal(10f - 100f * car.CurrentTurbo, DashboardFixture.AngleOf(f.Dash.TurboArrowTransform!), 2);
        var share = car.BoostAmount / car.Engine.BoostAmount;
        Assert.InRange(share, 0.5f, 0.9f);
        Assert.Equal(0.2f + 0.7f * share, f.Dash.BoostFillImage.FillAmount, 4);

        // Half a second of boost is already spent. Running for as many seconds as the full reserve
        // has units empties the rest, and the bar must rest at its minimum of 0.2, not at 0.
        f.RunSeconds(car.Engine.BoostAmount);
        Assert.Equal(0f, car.BoostAmount);
        Assert.Equal(0.2f, f.Dash.BoostFillImage.FillAmount, 5);
    }

    /// <summary>
    /// One scale serves both axes: 9.92 / 0.8 and 17.36 / 1.4 are both 12.4. With height 0.5 it
    /// falls to about 11.85, so the icons move closer together although the wheels' x and z are
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 9.92f, 17.36f)]
    [InlineData(0.5f, 9.48f, 16.59f)] // the height counts in the scale, not in the icon's place
    public void WheelIconsLieLikeTheWheelsSeenFromAbove(float height, float x, float y)
    {
        using var f = new DashboardFixture();
        var car = f.Car(wheelsAt: new[]
        {
            new Vector3(-0.8f, height, 1.4f), new Vector3(0.8f, height, 1.4f), new Vector3(-0.8f, height, -1.4f), new Vector3(0.8f, height, -1.4f),
        });
        f.Dashboard();
        f.Run(1);
        f.Dash.Initialize(car);
        var icons = f.Dash.WheelImages;
        Assert.Equal(4, icons.Length);
        // The x sign is kept and the z sign is turned round: wheels at z = 1.4 get a negative y on
        // the diagram.
        var expected = new[] { new Vector2(-x, -y), new Vector2(x, -y), new Vector2(-x, y), new Vector2(x, y) };
        for (var j = 0; j < 4; j++)
        {
            var at = icons[j]!.RectTransform.AnchoredPosition;
            Assert.Equal(expected[j].X, at.X, 1);
            Assert.Equal(expected[j].Y, at.Y, 1);
            Assert.Equal($"Wheel_{j}", icons[j]!.Object.Name);
            Assert.Same(f.Diagram, icons[j]!.Object.Parent);
        }
        // The template is hidden once the icons have been cloned from it, or it would show as a
        // fifth wheel.
        Assert.False(f.Dash.WheelImageRef!.Object.ActiveSelf);
    }

    [Fact]
    public void IconsShowTheHealthOfTheirPartsAndFollowIt()
    {
        using var f = new DashboardFixture();
        var car = f.Car();
        car.Wheels[1].Health = 100f;
        f.Dashboard();
        f.Run(1);
        car.Wheels[2].SetDamage(50f); // hurt before binding: the icon shows it at once
        f.Dash.Initialize(car);
        var icons = f.Dash.WheelImages;
        Assert.Equal(DashboardFixture.Full, icons[0]!.Color);
        Assert.Equal(Color.Lerp(DashboardFixture.LowHp, DashboardFixture.HighHp, 0.5f), icons[2]!.Color);
        Assert.Equal(DashboardFixture.Full, f.Dash.EngineImage!.Color);

        // 75 of 100 is lost, leaving a quarter, so the blend stands at 0.25. The engine takes more
        // damage than it has health and must show the dead colour. No frame is run in between: the
        // icons change within the SetDamage call.
        car.Wheels[1].SetDamage(75f);
        car.EngineDamageableObject!.SetDamage(1000f);
        Assert.Equal(Color.Lerp(DashboardFixture.LowHp, DashboardFixture.HighHp, 0.25f), icons[1]!.Color);
        Assert.Equal(DashboardFixture.Dead, f.Dash.EngineImage.Color);
        // One subscription for each of the four wheels and one for the engine.
        Assert.Equal(5, f.Dash.ActionsDict.Count);
    }

    [Fact]
    public void WithoutAnEnginePartTheEngineIconIsHidden()
    {
        using var f = new DashboardFixture();
        f.Bound(enginePart: false);
        Assert.False(f.Dash.EngineImage!.Object.ActiveSelf);
        Assert.Equal(4, f.Dash.ActionsDict.Count);
    }

    [Fact]
    public void DestroyingTheDashboardUnsubscribesEveryPart()
    {
        using var f = new DashboardFixture();
        var car = f.Bound();
        var icon = f.Dash.WheelImages[0]!;
        f.Dash.Destroy();
        f.Run(1);
        // White is not a colour that part health produces here, so a handler left behind would
        // repaint the icon and be noticed.
        icon.Color = Color.White;
        car.Wheels[0].SetDamage(50f);
        car.EngineDamageableObject!.SetDamage(50f);
        Assert.Equal(Color.White, icon.Color);
        Assert.Empty(f.Dash.ActionsDict);
    }

    [Fact]
    public void BindingAgainReplacesTheDiagram()
    {
        using var f = new DashboardFixture();
        var car = f.Bound();
        var first = f.Dash.WheelImages[0]!;
        f.Dash.Initialize(car);
        // The frame lets the removal of the old icons take effect before the children are counted.
        f.Run(1);
        Assert.False(first.IsAlive());
        Assert.Equal(4, f.Diagram.ChildCount - 2); // the template, the engine icon and four clones
        Assert.Equal(5, f.Dash.ActionsDict.Count);
    }

    [Fact]
    public void NothingMovesBeforeBinding()
    {
        using var f = new DashboardFixture();
        var car = f.Car();
        // The placeholder text would be overwritten by any speed update, so finding it unchanged
        // proves that the unbound dashboard left it alone.
        f.Dashboard(d => d.CurrentSpeedText!.Text = "--");
        f.Run(1);
        car.RB.Velocity = new Vector3(0f, 0f, 20f);
        f.Run(2);
        Assert.Equal("--", f.Dash.CurrentSpeedText!.Text);
        Assert.Empty(f.Dash.WheelImages);
    }

    [Fact]
    public void AVehicleThatIsNotACarShowsOnlyItsSpeed()
    {
        using var f = new DashboardFixture();
        var vehicle = f.Track.Build(new Vector3(0f, 200f, 0f), Quaternion.Identity);
        // A marker the dashboard would never write as a gear, so it reveals any attempt to show
        // one for a vehicle without gears.
        f.Dashboard(d => d.CurrentGearText!.Text = "?");
        f.Run(1);
        // Binding still succeeds for a plain vehicle. The car-only widgets are hidden or left
        // untouched, while the speed label works as usual.
        Assert.True(f.Dash.Initialize(vehicle));
        Hold(vehicle, 54f);
        f.Run(1);
        Assert.Equal("54", f.Dash.CurrentSpeedText!.Text);
        Assert.Equal("?", f.Dash.CurrentGearText!.Text);
        Assert.False(f.Dash.TurboStateGO!.ActiveSelf);
        Assert.False(f.Dash.EngineImage!.Object.ActiveSelf);
        Assert.Equal(Quaternion.Identity, f.Dash.ArrowRotateTransform!.Object.LocalRotation);
    }

    /// <summary>Sets the car moving level at <paramref name="kph"/> for the coming physics step.</summary>
    private static void Hold(VehicleController vehicle, float kph) =>
        vehicle.RB.Velocity = new Vector3(0f, 0f, DashboardFixture.MetresPerSecondFor(kph, C.KPHMult));

    /// <summary>The rev-coloured graphics start in the low colour, as a built dashboard does.</summary>
    private static void SetLowColours(CarStateUI d)
    {
        d.CurrentGearText!.Color = DashboardFixture.Low;
        d.GearCircleImage!.Color = DashboardFixture.Low;
        d.ArrowImage!.Color = DashboardFixture.Low;
    }

    /// <summary>
    /// Checks the three graphics that change colour together. Four decimals allow for the float
    /// error that builds up over the frames of a fade.
    /// </summary>
    private static void AssertColour(Color expected, CarStateUI dash)
    {
        foreach (var c in new[] { dash.CurrentGearText!.Color, dash.GearCircleImage!.Color, dash.ArrowImage!.Color })
        {
            Assert.Equal(expected.R, c.R, 4);
            Assert.Equal(expected.G, c.G, 4);
            Assert.Equal(expected.B, c.B, 4);
            Assert.Equal(expected.A, c.A, 4);
        }
    }
}
