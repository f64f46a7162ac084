/*
 * Turns the JSON files of the car data folder into CarTuning objects that the rest of the game can
 * use without checking again for missing or out-of-range fields. LoadAll finds the files, passes
 * each to Read, then sorts the results and checks their indices as a set. Read fills the top-level
 * fields and hands each nested section to a private reader for the engine, gearbox, steering,
 * axles or bike. The class keeps no state, and a field that fails a check ends the load with an
 * exception instead of skipping the car.
 */
using Kestro.Content.Data;
using Kestro.Engine;

namespace Kestro.Content.Cars;

/// <summary>Reads car tuning files (data/cars/*.json) with checks on every field.</summary>
public static class CarTuningLoader
{
    public const string Folder = "cars";

    /// <summary>All car files of the data folder, ordered by their index; indices must run 0, 1, 2 ... without gaps.</summary>
    public static List<CarTuning> LoadAll(string dataFolder)
    {
        // The folder is the "cars" subfolder of the data folder given, so callers pass the parent.
        // An existing folder without JSON files gives an empty list, not an error.
        var folder = System.IO.Path.Combine(dataFolder, Folder);
        if (!Directory.Exists(folder)) throw new DataFileException($"{folder}: the car data folder is missing");
        var cars = new List<CarTuning>();
        foreach (var file in Directory.GetFiles(folder, "*.json")) cars.Add(Read(DataObject.Load(file)));
        // The order in which the file system returns files is not guaranteed, so the list is
        // sorted before the check below compares each index with its position.
        cars.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        // After sorting, a complete set has car i at position i, so a list position can serve as a
        // car index. With indices 0, 1 and 3, position 2 holds index 3, which is greater, and
        // index 2 is reported missing.
        for (var i = 0; i < cars.Count; i++)
            if (cars[i].Index != i) throw new DataFileException($"{folder}: car indices must run 0 to {cars.Count - 1}; index {i} is {(cars[i].Index > i ? "missing" : "used twice")}");
        return cars;
    }

    /// <summary>
    /// Builds one car from its parsed file. Numbers given with two limits must be in the file;
    /// those with three values take the first as the default when absent, followed by the lowest
    /// and highest allowed.
    /// </summary>
    public static CarTuning Read(DataObject o)
    {
        var t = new CarTuning
        {
            Index = o.Int("index", 0, 63),
            Name = o.String("name"),
            Price = o.Int("price", 0, 10_000_000),
            Mass = o.Float("mass", 200f, 10_000f),
            CenterOfMassOffset = o.Has("centerOfMassOffset") ? o.Vector3("centerOfMassOffset") : Vector3.Zero,
            Drag = o.Float("drag", 0f, 0f, 1f),
            DragArea = o.Float("dragArea", 0.1f, 5f),
            RollingCoefficient = o.Float("rollingCoefficient", 0.012f, 0f, 0.1f),
            AngularDrag = o.Float("angularDrag", 0.3f, 0f, 10f),
            SteerWheelMaxAngle = o.Float("steerWheelMaxAngle", 450f, 0f, 1080f),
        };
        // Set after the initializer because it falls back to the name already read into the
        // object.
        t.DisplayName = o.String("displayName", t.Name);
        var engineSound = o.String("engineSound", "small-four");
        if (!Sounds.CarSounds.EngineNames.TryGetValue(engineSound, out t.EngineSound))
            throw o.Error("engineSound", "one of " + string.Join(", ", Sounds.CarSounds.EngineNames.Keys), engineSound);
        var r = o.Object("ratings");
        t.Ratings = new CarRatings(r.Int("speed", 1, 10), r.Int("acceleration", 1, 10), r.Int("handling", 1, 10), r.Int("braking", 1, 10));
        var d = o.Object("design");
        // The first entry is the lower limit and the second the upper one; entries beyond these
        // two are ignored.
        var zeroTo100 = d.Floats("zeroTo100s", minCount: 2);
        var top = d.Floats("topSpeedKmh", minCount: 2);
        t.Design = new CarDesign(zeroTo100[0], zeroTo100[1], top[0], top[1]);
        t.Engine = ReadEngine(o.Object("engine"));
        t.Gearbox = ReadGearbox(o.Object("gearbox"));
        t.Steer = ReadSteer(o.Object("steer"));
        t.Front = ReadAxle(o.Object("front"));
        t.Rear = ReadAxle(o.Object("rear"));
        // This needs both axles, so it runs after they are read. One driven axle is enough, and
        // the error names the front axle's field whichever one was meant to drive.
        if (!t.Front.Drive && !t.Rear.Drive) throw o.Error("front.drive", "at least one driven axle", "neither axle driven");
        // The section's presence alone makes the car a motorbike, since IsBike tests this field
        // for null.
        if (o.Has("bike")) t.Bike = ReadBike(o.Object("bike"));
        return t;
    }

    private static EngineConfig ReadEngine(DataObject o)
    {
        var e = new EngineConfig
        {
            MaxMotorTorque = o.Float("maxMotorTorque", 10f, 5000f),
            MotorTorqueFromRpmCurve = o.Curve("torqueCurve"),
            MinRPM = o.Float("minRpm", 200f, 3000f),
            MaxRPM = o.Float("maxRpm", 2000f, 20000f),
        };
        // These defaults build on earlier values, so the order of reading matters. With maxRpm
        // 7000 and nothing else given, cut-off is 6800, its target 6400 and the upshift point
        // 6500. Lowering cutOffRpm to 6000 moves the last two to 5600 and 5700.
        e.CutOffRPM = o.Float("cutOffRpm", e.MaxRPM - 200f, e.MinRPM, e.MaxRPM);
        e.TargetCutOffRPM = o.Float("targetCutOffRpm", e.CutOffRPM - 400f, e.MinRPM, e.CutOffRPM);
        e.RPMToNextGear = o.Float("rpmToNextGear", e.CutOffRPM - 300f, e.MinRPM, e.MaxRPM);
        e.RPMToPrevGearDiff = o.Float("rpmToPrevGearDiff", 500f, 0f, 5000f);
        e.ProbabilityBackfire = o.Float("probabilityBackfire", 0.2f, 0f, 1f);
        // The turbo is switched on by having this section, not by a flag inside it. Its additional
        // torque is then required, while the two speeds have defaults. Boost below works likewise,
        // but both its figures are required.
        if (o.Has("turbo"))
        {
            var turbo = o.Object("turbo");
            e.EnableTurbo = true;
            e.TurboAdditionalTorque = turbo.Float("additionalTorque", 0f, 3f);
            e.TurboIncreaseSpeed = turbo.Float("increaseSpeed", 3f, 0f, 100f);
            e.TurboDecreaseSpeed = turbo.Float("decreaseSpeed", 10f, 0f, 100f);
        }
        if (o.Has("boost"))
        {
            var boost = o.Object("boost");
            e.EnableBoost = true;
            e.BoostAmount = boost.Float("seconds", 0f, 60f);
            e.BoostAdditionalPower = boost.Float("additionalPower", 0f, 10f);
        }
        return e;
    }

    /// <summary>
    /// At least one forward gear is required. The reverse ratio is written as a positive number, as
    /// its range excludes negative ones.
    /// </summary>
    private static GearboxConfig ReadGearbox(DataObject o) => new()
    {
        GearsRatio = o.Floats("gears", minCount: 1),
        MainRatio = o.Float("mainRatio", 0.5f, 20f),
        ReversGearRatio = o.Float("reverseRatio", 0.5f, 10f),
        AutomaticGearBox = o.Bool("automatic", true),
        ChangeUpGearTime = o.Float("upshiftTime", 0.3f, 0f, 2f),
        ChangeDownGearTime = o.Float("downshiftTime", 0.2f, 0f, 2f),
    };

    /// <summary>
    /// The curves have no default here, so each car file must supply all of them; only the
    /// drift-help figures can be left out.
    /// </summary>
    private static SteerConfig ReadSteer(DataObject o) => new()
    {
        MaxSteerAngle = o.Float("maxSteerAngle", 5f, 60f),
        SteerLimitCurve = o.Curve("limitBySpeed"),
        SteerChangeSpeedToVelocity = o.Curve("rateTowardsTravel"),
        SteerChangeSpeedFromVelocity = o.Curve("rateAwayFromTravel"),
        HandBrakeAngularHelpCurve = o.Curve("handBrakeYawHelp"),
        AngularHelperCurve = o.Curve("driftYawHelp"),
        PositiveChangeIntensity = o.Curve("yawAgreeing"),
        OppositeChangeIntensity = o.Curve("yawOpposing"),
        HelpDriftIntensity = o.Float("counterSteer", 0.8f, 0f, 1f),
        MaxVelocityAngleForHelp = o.Float("maxSlideAngleForHelp", 120f, 0f, 180f),
        MinSpeedForHelp = o.Float("minSpeedForHelp", 1.5f, 0f, 20f),
    };

    private static BikeConfig ReadBike(DataObject o) => new()
    {
        SpeedRollAngle = o.Curve("leanBySpeedSteer"),
        RollAngualrLimit = o.Curve("rollRateLimit"),
        MaxHeightDiffWheelsForChangeCom = o.Float("weightShiftFadeHeight", 1f, 0.01f, 10f),
        MaxPitchAngularInAir = o.Float("airPitchRate", 0.02f, 0f, 1f),
        MaxYawAngularInAir = o.Float("airYawRate", 0.02f, 0f, 1f),
        MaxReverseSpeedForCrash = o.Float("crashReverseSpeed", 5f, 0.1f, 50f),
        MaxSqrGForceForCrash = o.Float("crashJoltSquared", 100f, 1f, 100000f),
        TargetReverseSpeed = o.Float("reverseSpeed", 3f, 0f, 20f),
        MaxCorneringAcceleration = o.Float("maxCorneringAcceleration", 9f, 1f, 50f),
    };

    /// <summary>
    /// Serves front and rear alike. Each field listed is assigned from the file or from the default
    /// written here, so changing the matching initial value in AxleTuning does not affect loaded
    /// cars.
    /// </summary>
    private static AxleTuning ReadAxle(DataObject o) => new()
    {
        WheelMass = o.Float("wheelMass", 3f, 200f),
        SuspensionTravel = o.Float("suspensionTravel", 0.02f, 1f),
        DampingRatio = o.Float("dampingRatio", 0.45f, 0.05f, 2f),
        RideFrequency = o.Float("rideFrequency", 1.6f, 0.5f, 5f),
        MaxBrakeTorque = o.Float("brakeTorque", 0f, 20000f),
        Drive = o.Bool("drive"),
        HandBrake = o.Bool("handBrake"),
        HandBrakeTorque = o.Float("handBrakeTorque", 0f, 0f, 20000f),
        AntiLock = o.Bool("antiLock", false),
        TractionControl = o.Bool("tractionControl", false),
        SteerPercent = o.Float("steer", 0f, -1f, 1f),
        ForceAppPointDistance = o.Float("forcePointHeight", 0.1f, 0f, 1f),
        LoadSensitivity = o.Float("loadSensitivity", 0f, 0f, 1f),
        ForwardFriction = ReadFriction(o.Object("forwardFriction")),
        SidewaysFriction = ReadFriction(o.Object("sidewaysFriction")),
    };

    private static WheelFrictionCurve ReadFriction(DataObject o)
    {
        var c = new WheelFrictionCurve
        {
            ExtremumSlip = o.Float("extremumSlip", 0.01f, 5f),
            ExtremumValue = o.Float("extremumValue", 0.05f, 5f),
            AsymptoteSlip = o.Float("asymptoteSlip", 0.02f, 10f),
            AsymptoteValue = o.Float("asymptoteValue", 0.01f, 5f),
            Stiffness = o.Float("stiffness", 1f, 0f, 5f),
        };
        // The two ranges overlap, so each slip can pass alone while the pair is out of order.
        // Equal slips are refused too: 0.4 for both fails, 0.4 and 0.8 passes.
        if (c.AsymptoteSlip <= c.ExtremumSlip) throw o.Error("asymptoteSlip", $"a slip above the extremum slip {c.ExtremumSlip}", c.AsymptoteSlip.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return c;
    }
}
