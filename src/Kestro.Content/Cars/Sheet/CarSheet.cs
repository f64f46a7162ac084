using System.Globalization;
using System.Text;
using Kestro.Engine;

namespace Kestro.Content.Cars.Sheet;

/// <summary>Drives a car through the same tests: on flat asphalt 0 to 100 km/h, top speed, braking from 100 km/h (and how
/// long a front wheel locks), the steady cornering speed on a 40 m skid pad, full steer at 100 km/h, reverse and
/// parked; the hand brake on a 15 % grade; top speed and braking on grass. Each test runs in its own headless engine
/// with fixed steps.</summary>
public static class CarSheet
{
    public const float Step = ProvingRun.Step;
    public const float SkidPadRadius = 40f;
    private const float HundredKmh = 100f;
    private const float AccelerationLimitSeconds = 40f;
    private const float TopSpeedLimitSeconds = 90f;
    private const float StoppedSpeed = 0.3f;
    private const float SkidPadStartKmh = 25f;
    private const float SkidPadRampKmhPerSecond = 0.7f;
    private const float SkidPadHoldError = 2.5f;
    private const float SkidPadLostError = 6f;
    private const float RolledOverUp = 0.3f;
    private const float Gravity = 9.81f;
    /// <summary>A wheel turning slower than this share of the ground speed counts as locked.</summary>
    private const float LockedSpinShare = 0.2f;
    private const float CreepGrade = 0.15f;
    private const float CreepSettleSeconds = 2f;
    private const float CreepSeconds = 10f;
    private const float FullSteerSeconds = 3f;
    private const float ReverseSeconds = 20f;
    private const float ParkedSettleSeconds = 2f;
    private const float ParkedSeconds = 3f;
    private const float GrassBrakingKmh = 60f;

    /// <summary>The sheet line of one car, built fresh by <paramref name="buildCar"/> for every test.</summary>
    public static CarSheetResult Measure(CarTuning tuning, Func<SceneObject> buildCar)
    {
        var (zeroTo100, top) = Straight(buildCar);
        var braking = Braking(buildCar);
        var (skidPad, rolled) = SkidPad(buildCar);
        var skidPadMs = skidPad / C.KPHMult;
        return new CarSheetResult(tuning.Index, tuning.Name, zeroTo100, top, braking.Metres, skidPad, rolled)
        {
            SkidPadG = skidPadMs * skidPadMs / (SkidPadRadius * Gravity),
            FrontLockShare = braking.FrontLockShare,
            HandbrakeCreepCm = HandbrakeCreep(buildCar),
            FullSteerSlideDeg = FullSteerSlide(buildCar),
            ReverseTopKmh = ReverseTop(buildCar),
            ParkedSpeedKmh = ParkedSpeed(buildCar),
            GrassTopSpeedKmh = Straight(buildCar, surface: Content.Surfaces.Surfaces.Grass()).Top,
            GrassBrakingG = GrassBraking(buildCar),
        };
    }

    /// <summary>The sheet as a text table.</summary>
    public static string Format(IReadOnlyList<CarSheetResult> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| # | Car | 0-100 km/h (s) | Top speed (km/h) | 100-0 km/h (m) | Front lock | Skid pad (km/h) | Skid pad (g) | Full-steer slide (°) | Hand-brake creep (cm) | Reverse top (km/h) | Parked (km/h) | Grass top (km/h) | Grass braking (g) |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Index} | {r.Name} | {Fmt(r.ZeroTo100s)} | {r.TopSpeedKmh:0} | {Fmt(r.Braking100To0m)} | {r.FrontLockShare:0%} | {r.SkidPadKmh:0}{(r.RolledOver ? " (rolled)" : "")} | {r.SkidPadG:0.00} | {r.FullSteerSlideDeg:0.0} | {r.HandbrakeCreepCm:0.00} | {r.ReverseTopKmh:0} | {r.ParkedSpeedKmh:0.0000} | {r.GrassTopSpeedKmh:0} | {Fmt2(r.GrassBrakingG)} |"));
        return sb.ToString();
    }

    /// <summary>The sheet as report entries.</summary>
    public static List<Dictionary<string, object?>> ToReport(IReadOnlyList<CarSheetResult> rows)
    {
        var list = new List<Dictionary<string, object?>>();
        foreach (var r in rows)
            list.Add(new Dictionary<string, object?>
            {
                ["index"] = r.Index,
                ["name"] = r.Name,
                ["zeroTo100s"] = r.ZeroTo100s is { } z ? MathF.Round(z, 2) : null,
                ["topSpeedKmh"] = MathF.Round(r.TopSpeedKmh, 1),
                ["braking100to0m"] = r.Braking100To0m is { } b ? MathF.Round(b, 1) : null,
                ["skidPadKmh"] = MathF.Round(r.SkidPadKmh, 1),
                ["skidPadG"] = MathF.Round(r.SkidPadG, 3),
                ["frontLockShare"] = MathF.Round(r.FrontLockShare, 3),
                ["handbrakeCreepCm"] = MathF.Round(r.HandbrakeCreepCm, 3),
                ["fullSteerSlideDeg"] = MathF.Round(r.FullSteerSlideDeg, 1),
                ["reverseTopKmh"] = MathF.Round(r.ReverseTopKmh, 1),
                ["parkedSpeedKmh"] = MathF.Round(r.ParkedSpeedKmh, 5),
                ["grassTopSpeedKmh"] = MathF.Round(r.GrassTopSpeedKmh, 1),
                ["grassBrakingG"] = r.GrassBrakingG is { } g ? MathF.Round(g, 3) : null,
            });
        return list;
    }

    private static string Fmt(float? v) => v is { } f ? f.ToString("0.0", CultureInfo.InvariantCulture) : "-";
    private static string Fmt2(float? v) => v is { } f ? f.ToString("0.00", CultureInfo.InvariantCulture) : "-";

    /// <summary>Full throttle along a straight: the 0 to 100 km/h time and the top speed, and every gear in order. Given
    /// a <paramref name="host"/> (a test's), the run is made there instead of in an engine of its own.</summary>
    public static (float? ZeroTo100, float Top) Straight(Func<SceneObject> buildCar, List<int>? gears = null, GroundConfig? surface = null, EngineHost? host = null)
    {
        using var run = new ProvingRun(buildCar, surface, host: host);
        run.Driver.HoldHeading = 0f;
        run.Driver.Acceleration = 1f;
        float? zeroTo100 = null;
        var top = 0f;
        var bestAt = 0f;
        for (var t = 0f; t < TopSpeedLimitSeconds; t += Step)
        {
            run.Frame();
            if (gears is not null && (gears.Count == 0 || gears[^1] != run.Car.CurrentGear)) gears.Add(run.Car.CurrentGear);
            var kmh = run.Car.CurrentSpeed * C.KPHMult;
            if (zeroTo100 is null && kmh >= HundredKmh) zeroTo100 = t;
            if (kmh > top + 0.2f) { top = kmh; bestAt = t; }
            // Top speed is reached when 5 s pass without a gain.
            if (t - bestAt > 5f && t > AccelerationLimitSeconds * 0.25f) break;
            if (zeroTo100 is null && t > AccelerationLimitSeconds && kmh < HundredKmh * 0.5f) break;
        }
        return (zeroTo100, top);
    }

    /// <summary>The stopping distance from 100 km/h with the brake pedal fully down, m (null when 100 km/h is never
    /// reached), and the share of the stop spent with a front wheel locked; in <paramref name="host"/> when given.</summary>
    public static (float? Metres, float FrontLockShare) Braking(Func<SceneObject> buildCar, EngineHost? host = null)
    {
        var (metres, locked) = BrakeFrom(buildCar, HundredKmh, null, host);
        return (metres, locked);
    }

    /// <summary>Braking from 60 km/h on grass: the mean deceleration, g.</summary>
    public static float? GrassBraking(Func<SceneObject> buildCar)
    {
        var (metres, _) = BrakeFrom(buildCar, GrassBrakingKmh, Content.Surfaces.Surfaces.Grass(), null);
        if (metres is not { } d || d <= 0f) return null;
        var v = GrassBrakingKmh / C.KPHMult;
        return v * v / (2f * d * Gravity);
    }

    private static (float? Metres, float FrontLockShare) BrakeFrom(Func<SceneObject> buildCar, float kmh, GroundConfig? surface, EngineHost? host)
    {
        using var run = new ProvingRun(buildCar, surface, host: host);
        run.Driver.HoldHeading = 0f;
        run.Driver.Acceleration = 1f;
        for (var t = 0f; run.Car.CurrentSpeed * C.KPHMult < kmh; t += Step)
        {
            if (t > AccelerationLimitSeconds) return (null, 0f);
            run.Frame();
        }
        run.Driver.Acceleration = 0f;
        run.Driver.BrakeReverse = 1f;
        var start = run.Car.Object.Position;
        int steps = 0, lockedSteps = 0;
        for (var t = 0f; t < 20f && run.Car.CurrentSpeed > StoppedSpeed; t += Step)
        {
            run.Frame();
            steps++;
            if (FrontLocked(run.Car)) lockedSteps++;
        }
        return (Vector3.Distance(start.ZeroHeight(), run.Car.Object.Position.ZeroHeight()), steps > 0 ? (float)lockedSteps / steps : 0f);
    }

    // A steering wheel on the ground turning far slower than the car moves.
    private static bool FrontLocked(CarController car)
    {
        var speed = car.CurrentSpeed;
        if (speed < 1f) return false;
        var wheels = car.Wheels;
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w.IsSteeringWheel || !w.IsGrounded) continue;
            var rim = MathF.Abs(w.RPM) * MathF.Tau / 60f * w.Radius;
            if (rim < LockedSpinShare * speed) return true;
        }
        return false;
    }

    /// <summary>How far a car on its hand brake creeps, nose down a 15 % grade, over 10 s once settled, cm.</summary>
    public static float HandbrakeCreep(Func<SceneObject> buildCar)
    {
        using var run = new ProvingRun(buildCar, grade: CreepGrade, beforeSettling: d => d.HandBrake = true);
        run.Run(CreepSettleSeconds);
        var start = run.Car.Object.Position;
        run.Run(CreepSeconds);
        return Vector3.Distance(start, run.Car.Object.Position) * 100f;
    }

    /// <summary>The largest slide angle in 3 s of full right steer from 100 km/h with the throttle released, degrees.</summary>
    public static float FullSteerSlide(Func<SceneObject> buildCar)
    {
        using var run = new ProvingRun(buildCar);
        run.Driver.HoldHeading = 0f;
        run.Driver.Acceleration = 1f;
        for (var t = 0f; run.Car.CurrentSpeed * C.KPHMult < HundredKmh; t += Step)
        {
            if (t > AccelerationLimitSeconds) return 0f;
            run.Frame();
        }
        run.Driver.HoldHeading = null;
        run.Driver.Acceleration = 0f;
        run.Driver.Horizontal = 1f;
        var slide = 0f;
        for (var t = 0f; t < FullSteerSeconds; t += Step)
        {
            run.Frame();
            if (run.Car.CurrentSpeed > 1f) slide = MathF.Max(slide, MathF.Abs(run.Car.VelocityAngle));
        }
        return slide;
    }

    /// <summary>Top speed backing up on the brake pedal (the automatic's reverse), km/h.</summary>
    public static float ReverseTop(Func<SceneObject> buildCar)
    {
        using var run = new ProvingRun(buildCar);
        run.Driver.BrakeReverse = 1f;
        var top = 0f;
        for (var t = 0f; t < ReverseSeconds; t += Step)
        {
            run.Frame();
            top = MathF.Max(top, run.Car.CurrentSpeed * C.KPHMult);
        }
        return top;
    }

    /// <summary>The largest speed a parked car on flat asphalt reads once settled (its <c>SpeedInHour</c>).</summary>
    public static float ParkedSpeed(Func<SceneObject> buildCar)
    {
        using var run = new ProvingRun(buildCar);
        run.Run(ParkedSettleSeconds);
        var most = 0f;
        for (var t = 0f; t < ParkedSeconds; t += Step)
        {
            run.Frame();
            most = MathF.Max(most, run.Car.SpeedInHour);
        }
        return most;
    }

    /// <summary>The highest speed held on the skid pad's circle, and whether the car rolled over trying.</summary>
    public static (float Kmh, bool Rolled) SkidPad(Func<SceneObject> buildCar, EngineHost? host = null)
    {
        var centre = new Vector3(SkidPadRadius, 0f, 0f);
        using var run = new ProvingRun(buildCar, host: host);
        run.Driver.CircleCentre = centre;
        run.Driver.CircleRadius = SkidPadRadius;
        var target = SkidPadStartKmh;
        var held = 0f;
        var heldFor = 0f;
        var rolled = false;
        for (var t = 0f; t < 240f; t += Step)
        {
            run.Frame();
            var kmh = run.Car.CurrentSpeed * C.KPHMult;
            // Throttle holds the target speed; the target climbs slowly until the car can no longer keep the circle.
            run.Driver.Acceleration = Math.Clamp((target - kmh) * 0.15f, 0f, 1f);
            run.Driver.BrakeReverse = kmh > target + 3f ? 0.3f : 0f;
            var error = MathF.Abs(Vector3.Distance(run.Car.Object.Position.ZeroHeight(), centre) - SkidPadRadius);
            if (run.Car.Object.Up.Y < RolledOverUp) { rolled = true; break; }
            if (t < 6f) continue; // joining the circle
            if (error < SkidPadHoldError) heldFor += Step; else heldFor = 0f;
            if (heldFor > 2f) held = MathF.Max(held, kmh);
            if (error > SkidPadLostError) break;
            target += SkidPadRampKmhPerSecond * Step;
        }
        return (held, rolled);
    }
}
