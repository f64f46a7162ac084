using Kestro.Content.Cars;
using Kestro.Content.Cars.Sheet;

namespace Kestro.Content.Tests.Cars;

/// <summary>Every car of the roster on flat asphalt, headless on the shared test host, with fixed steps.</summary>
public class RosterDrivingTests
{
    public static TheoryData<int> Cars()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < CarCatalog.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>The four-wheeled cars: a bike with its rear wheel locked and the bars at nearly full lock falls.</summary>
    public static TheoryData<int> FourWheelers()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < CarCatalog.Count; i++)
            if (!CarCatalog.IsBike(i)) data.Add(i);
        return data;
    }

    private static Func<Engine.SceneObject> Car(int index) => () => CarCatalog.Build(index).Object;

    /// <summary>One of the car sheet's measurements, made in a test host of its own, so an error it logs fails the test.</summary>
    private static T Measured<T>(Func<Engine.EngineHost, T> measure)
    {
        using var test = new TestHost(ProvingRun.Step);
        return measure(test.Host);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void FullThrottleShiftsUpWithoutHuntingAndMeetsItsDesign(int index)
    {
        var design = CarCatalog.Tunings[index].Design;
        var gears = new List<int>();
        var (zeroTo100, top) = Measured(host => CarSheet.Straight(Car(index), gears, host: host));

        Assert.True(gears.Zip(gears.Skip(1)).All(p => p.Second == p.First + 1), $"gears went {string.Join(" ", gears)}");
        Assert.NotNull(zeroTo100);
        Assert.InRange(zeroTo100!.Value, design.MinZeroTo100s, design.MaxZeroTo100s);
        Assert.InRange(top, design.MinTopSpeedKmh, design.MaxTopSpeedKmh);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void BrakesFromAHundredWithinThirtyToFiftyFiveMetres(int index)
    {
        var distance = Measured(host => CarSheet.Braking(Car(index), host)).Metres;
        Assert.NotNull(distance);
        Assert.InRange(distance!.Value, 30f, 55f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void TheBrakePedalBacksUpAndReleasingBothPedalsReturnsToNeutral(int index)
    {
        using var run = new HostedProvingRun(Car(index));
        var start = run.Car.Object.Position;
        run.Driver.BrakeReverse = 1f;
        run.Run(0.1f);
        Assert.Equal(-1, run.Car.CurrentGear);
        run.Run(2f);
        Assert.True(Vector3.Dot(run.Car.Object.Position - start, run.Car.Object.Forward) < -1f, "the car backs up");

        // In reverse the throttle pedal brakes; let go of both once the car is nearly still.
        run.Driver.BrakeReverse = 0f;
        run.Driver.Acceleration = 1f;
        run.Test.RunUntil(() => run.Car.CurrentSpeed < 1f, 10f, "the throttle braking the reversing car");
        run.Driver.Acceleration = 0f;
        run.Run(0.1f);
        Assert.Equal(0, run.Car.CurrentGear);
    }

    [Theory]
    [MemberData(nameof(FourWheelers))]
    public void AHandBrakeTurnAtSixtySlidesAndRecoversByItself(int index)
    {
        using var run = new HostedProvingRun(Car(index));
        run.Driver.HoldHeading = 0f;
        run.Driver.Acceleration = 1f;
        run.Test.RunUntil(() => run.Car.CurrentSpeed * C.KPHMult >= 60f, 60f, "the car reaching 60 km/h");
        run.Driver.HoldHeading = null;
        run.Driver.Acceleration = 0f;
        run.Driver.HandBrake = true;
        run.Driver.Horizontal = 0.9f;
        var slide = 0f;
        for (var i = 0; i < 25; i++) { run.Frame(); slide = MathF.Max(slide, MathF.Abs(run.Car.VelocityAngle)); }
        run.Driver.HandBrake = false;
        run.Driver.Horizontal = 0f;
        var recovered = false;
        for (var i = 0; i < 250 && !recovered; i++)
        {
            run.Frame();
            slide = MathF.Max(slide, MathF.Abs(run.Car.VelocityAngle));
            // Straight again and still rolling: the car caught the slide rather than spinning to a stop.
            recovered = MathF.Abs(run.Car.VelocityAngle) < 5f && MathF.Abs(run.Car.RB.AngularVelocity.Y) < 0.2f && run.Car.CurrentSpeed * C.KPHMult > 5f;
        }
        Assert.True(slide > 20f, $"the slide reached only {slide:0.0}°");
        Assert.True(recovered, $"not straight again within 5 s: angle {run.Car.VelocityAngle:0}°, {run.Car.CurrentSpeed * C.KPHMult:0} km/h");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void NoCarRollsOverOnTheSkidPad(int index)
    {
        var (kmh, rolled) = Measured(host => CarSheet.SkidPad(Car(index), host));
        Assert.False(rolled);
        Assert.True(kmh > 50f, $"held the 40 m circle only up to {kmh:0} km/h");
    }

    [Fact]
    public void TheSheetSpreadIsWhatTheCarsPromise()
    {
        var rows = Enumerable.Range(0, CarCatalog.Count).Select(i => Measured(host => CarSheet.Straight(Car(i), host: host))).ToList();
        var tops = rows.Select(r => r.Top).ToList();
        Assert.Equal(7, tops.IndexOf(tops.Max()));   // the supercar is fastest
        Assert.Equal(6, tops.IndexOf(tops.Min()));   // the 4x4 is slowest on asphalt
        var sprints = rows.Select(r => r.ZeroTo100 ?? float.MaxValue).ToList();
        Assert.Equal(7, sprints.IndexOf(sprints.Min()));
    }
}
