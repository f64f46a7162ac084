using System.Globalization;
using System.Text;
using Kestro.Engine;

namespace Kestro.Content.Cars.Sheet;

/// <summary>Drives a car through the same tests on flat asphalt: 0 to 100 km/h, top speed, braking from 100 km/h and the
/// steady cornering speed on a 40 m skid pad. Each test runs in its own headless engine with fixed steps.</summary>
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

    /// <summary>The sheet line of one car, built fresh by <paramref name="buildCar"/> for every test.</summary>
    public static CarSheetResult Measure(CarTuning tuning, Func<SceneObject> buildCar)
    {
        var (zeroTo100, top) = Straight(buildCar);
        var braking = Braking(buildCar);
        var (skidPad, rolled) = SkidPad(buildCar);
        return new CarSheetResult(tuning.Index, tuning.Name, zeroTo100, top, braking, skidPad, rolled);
    }

    /// <summary>The sheet as a text table.</summary>
    public static string Format(IReadOnlyList<CarSheetResult> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| # | Car | 0-100 km/h (s) | Top speed (km/h) | 100-0 km/h (m) | Skid pad (km/h) |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|");
        foreach (var r in rows)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Index} | {r.Name} | {Fmt(r.ZeroTo100s)} | {r.TopSpeedKmh:0} | {Fmt(r.Braking100To0m)} | {r.SkidPadKmh:0}{(r.RolledOver ? " (rolled)" : "")} |"));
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
            });
        return list;
    }

    private static string Fmt(float? v) => v is { } f ? f.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    private static (float? ZeroTo100, float Top) Straight(Func<SceneObject> buildCar)
    {
        using var run = new ProvingRun(buildCar);
        run.Driver.HoldHeading = 0f;
        run.Driver.Acceleration = 1f;
        float? zeroTo100 = null;
        var top = 0f;
        var bestAt = 0f;
        for (var t = 0f; t < TopSpeedLimitSeconds; t += Step)
        {
            run.Frame();
            var kmh = run.Car.CurrentSpeed * C.KPHMult;
            if (zeroTo100 is null && kmh >= HundredKmh) zeroTo100 = t;
            if (kmh > top + 0.2f) { top = kmh; bestAt = t; }
            // Top speed is reached when 5 s pass without a gain.
            if (t - bestAt > 5f && t > AccelerationLimitSeconds * 0.25f) break;
            if (zeroTo100 is null && t > AccelerationLimitSeconds && kmh < HundredKmh * 0.5f) break;
        }
        return (zeroTo100, top);
    }

    private static float? Braking(Func<SceneObject> buildCar)
    {
        using var run = new ProvingRun(buildCar);
        run.Driver.HoldHeading = 0f;
        run.Driver.Acceleration = 1f;
        for (var t = 0f; run.Car.CurrentSpeed * C.KPHMult < HundredKmh; t += Step)
        {
            if (t > AccelerationLimitSeconds) return null;
            run.Frame();
        }
        run.Driver.Acceleration = 0f;
        run.Driver.BrakeReverse = 1f;
        var start = run.Car.Object.Position;
        for (var t = 0f; t < 20f && run.Car.CurrentSpeed > StoppedSpeed; t += Step) run.Frame();
        return Vector3.Distance(start.ZeroHeight(), run.Car.Object.Position.ZeroHeight());
    }

    private static (float Kmh, bool Rolled) SkidPad(Func<SceneObject> buildCar)
    {
        var centre = new Vector3(SkidPadRadius, 0f, 0f);
        using var run = new ProvingRun(buildCar);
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
