using Kestro.Engine;

namespace Kestro;

/// <summary>A car: a vehicle driven through <see cref="ICarControl"/>, with its engine, gearbox, brakes, steering
/// and stability help. The powertrain lives in CarControllerPowertrain.cs, steering and brakes in
/// CarControllerSteering.cs, the trailer hitch in CarControllerTrailer.cs.</summary>
public partial class CarController : VehicleController
{
    public EngineConfig Engine = new();
    /// <summary>The engine as a damageable part; its health scales the throttle.</summary>
    public DamageableObject? EngineDamageableObject;
    public SteerConfig Steer = new();
    public GearboxConfig Gearbox = new();
    /// <summary>Drag coefficient times frontal area (m²): air pushes back with ½·ρ·CdA·v², so top speed is where the
    /// engine's power meets it.</summary>
    public float DragArea;
    /// <summary>Density of air, kg/m³.</summary>
    public const float AirDensity = 1.225f;

    /// <summary>Who drives the car: the player's input or an AI driver.</summary>
    public ICarControl? CarControl { get; set; }
    /// <summary>When true, all control input is ignored.</summary>
    public bool BlockControl { get; set; }

    /// <summary>Draws for the backfire chance; null until first used, then split from the host's source (set one to repeat a run).</summary>
    [NotCopied] public RandomSource? BackfireRandom;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Split now rather than at the first backfire, which comes mid-drive.
        BackfireRandom ??= Host.Random.Split();
        CarControl ??= FindOwnControl();
        SetUpTransmission();
        SetUpEngine();
        SetUpSteering();
        SetUpSteerWheel();
        WarnAboutMissingCurves();
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        ApplyAirDrag();
        var dt = Time.DeltaTime;
        FixedUpdateEngine(dt);
        FixedUpdateTransmition(dt);
        FixedUpdateBrakes();
        FixedUpdateSteering(dt);
        UpdateSteerWheel();
    }

    /// <summary>The vehicle reset, then the engine at idle in neutral.</summary>
    public override void ResetVehicle()
    {
        base.ResetVehicle();
        EngineRPM = MinRPM;
        CurrentGear = 0;
    }

    private void ApplyAirDrag()
    {
        // A sleeping car keeps the creep it fell asleep with; drag on it would only wake it, every step, for good.
        if (!(DragArea > 0f) || RB is not { } body || body.IsSleeping) return;
        var v = body.Velocity;
        var speed = v.Length();
        if (speed < 1e-3f) return;
        body.AddForce(v * (-0.5f * AirDensity * DragArea * speed));
    }

    private ICarControl? FindOwnControl()
    {
        var components = Object.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ICarControl control) return control;
        return null;
    }

    private void WarnAboutMissingCurves()
    {
        if (Engine.MotorTorqueFromRpmCurve is null) Log.Warning($"[{Name}] EngineConfig has no MotorTorqueFromRpmCurve: the car has no drive");
        if (DriveWheels.Length == 0) Log.Warning($"[{Name}] CarController has no drive wheel");
        if (Gearbox.GearsRatio.Length == 0) Log.Warning($"[{Name}] GearboxConfig has no forward gears");
    }

    /// <summary>A designer curve at <paramref name="x"/>, or <paramref name="missing"/> when the designer left it out.</summary>
    protected static float Evaluate(Curve? curve, float x, float missing = 0f) => curve?.Evaluate(x) ?? missing;
}
