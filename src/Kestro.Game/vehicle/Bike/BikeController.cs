using Kestro.Engine;

namespace Kestro;

/// <summary>A two-wheeled car: the whole car model plus a bike's own balance. It holds itself upright and leans into
/// turns by steering its roll rate, shifts the centre of mass with the rider's pitch input, can be pitched and yawed in
/// the air, backs up at a fixed slow speed, and crashes (control is taken away) on a violent jolt or a fast backward
/// roll. Every frame it moves the handlebar, the front fork and the swing-arm after the wheels.
/// <see cref="VehicleController.Wheels"/>[0] is the front wheel, [1] the rear.</summary>
public class BikeController : CarController
{
    /// <summary>Largest change of the backing-up speed, m/s².</summary>
    public const float ReverseAcceleration = 5f;
    /// <summary>A nudge that gets a standing rear wheel turning backwards, N·m.</summary>
    private const float ReverseNudgeTorque = -0.001f;
    /// <summary>Share of the way the fork and swing-arm go towards the wheels each frame.</summary>
    private const float FollowShare = 0.5f;

    public BikeConfig Bike = new();
    public SceneObject? Handlebar;
    public SceneObject? FrontFork;
    /// <summary>Pivot of the swing-arm; made at creation when the model has none.</summary>
    public SceneObject? RearForkParent;
    public SceneObject? RearFork;
    /// <summary>Centre-of-mass markers for the rider leaning forward and back.</summary>
    public SceneObject? FrontComPosition, RearComPosition;

    public event Action? OnCrashAction;

    public bool InCrash { get; private set; }
    public Quaternion HandlebarAwakeRotation { get; private set; } = Quaternion.Identity;
    public Vector3 FrontForkAwakePosition { get; private set; }
    public Quaternion RearForkAwakeLockRotation { get; private set; } = Quaternion.Identity;
    /// <summary>The bike's velocity in its own frame at the last step.</summary>
    public Vector3 PrevVelocity { get; private set; }
    public float AdditionalPitchAngular { get; private set; }
    public float AdditionalYawAngular { get; private set; }
    /// <summary>Lean of the last step, degrees, positive to the left.</summary>
    public float CurrentLean { get; private set; }
    /// <summary>Lean the bike aimed for in the last step, degrees.</summary>
    public float TargetLean { get; private set; }

    public Wheel FrontWheel => Wheels[0];
    public Wheel RearWheel => Wheels[1];

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Wheels.Length < 2) Log.Error($"[{Name}] BikeController needs a front and a rear wheel");
        if (RearForkParent is null && RearFork is not null)
        {
            var pivot = new SceneObject(RearFork.Name + "_Parent", RearFork.Parent) { Layer = RearFork.Layer };
            pivot.LocalPosition = RearFork.LocalPosition;
            pivot.LocalRotation = Quaternion.Identity;
            RearFork.SetParent(pivot, keepWorldPose: true);
            RearForkParent = pivot;
        }
        if (Handlebar is not null) HandlebarAwakeRotation = Handlebar.LocalRotation;
        if (FrontFork is not null) FrontForkAwakePosition = FrontFork.LocalPosition;
        if (RearFork is not null && Wheels.Length >= 2)
        {
            var towardsPivot = RearFork.InverseTransformDirection(RearFork.Position - Wheels[1].Object.Position);
            if (towardsPivot.LengthSquared() > 1e-10f)
            {
                var e = Rotations.ToEuler(Rotations.LookRotation(towardsPivot));
                RearForkAwakeLockRotation = Rotations.Euler(-e.X, e.Y, e.Z);
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (Wheels.Length < 2) return;
        var v = Object.InverseTransformDirection(RB.Velocity);
        var previous = PrevVelocity;
        PrevVelocity = v;
        if (InCrash || !FrontWheel.IsAlive() || !RearWheel.IsAlive() || FrontWheel.IsDead || RearWheel.IsDead) return;

        if ((previous - v).LengthSquared() > Bike.MaxSqrGForceForCrash || (v.Z < -Bike.MaxReverseSpeedForCrash && VehicleIsGrounded))
        {
            Crash();
            return;
        }

        CurrentLean = MeasureLean(Object.Forward, Object.Up, Object.Right);
        TargetLean = Evaluate(Bike.SpeedRollAngle, CurrentSpeed * SteerFraction());

        if (CarControl is { } control)
        {
            var blocked = BlockControl;
            var horizontal = blocked ? 0f : control.Horizontal;
            var pitch = blocked ? 0f : control.Pitch;
            AdditionalYawAngular = FrontWheel.IsGrounded ? 0f : Bike.MaxYawAngularInAir * horizontal;
            if (VehicleIsGrounded)
            {
                RB.CenterOfMass = RiderCentreOfMass(pitch);
                AdditionalPitchAngular = 0f;
            }
            else AdditionalPitchAngular = Bike.MaxPitchAngularInAir * pitch;
        }

        if (CurrentGear == -1) BackUp(control: CarControl);
        HoldLean();
    }

    /// <summary>Steer angle as a share of the lock the speed allows now, −1..1.</summary>
    private float SteerFraction()
    {
        var f = Steer.EnableSteerLimit ? Evaluate(Steer.SteerLimitCurve, CurrentSpeed, 1f) : 1f;
        var lockAngle = f * Steer.MaxSteerAngle;
        return MathF.Abs(lockAngle) > 1e-4f ? CurrentSteerAngle / lockAngle : 0f;
    }

    /// <summary>Lean in degrees (0..180): the angle from the horizontal right to the bike's right, positive when its
    /// right side points upwards (leaning left).</summary>
    public static float MeasureLean(Vector3 forward, Vector3 up, Vector3 right)
    {
        var flat = forward.ZeroHeight();
        if (up.Y < 0f) flat = -flat;
        var h = Vector3.Cross(Vector3.UnitY, flat);
        var length = h.Length();
        h = length < 1e-5f ? Vector3.Zero : h / length;
        var rightLength = right.Length();
        if (length < 1e-5f || rightLength < 1e-5f) return 0f;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(h, right) / rightLength, -1f, 1f)) * GameMath.Rad2Deg;
        return right.Y > 0f ? angle : -angle;
    }

    private Vector3 RiderCentreOfMass(float pitch)
    {
        var normal = COM is not null ? COM.LocalPosition : RB.CenterOfMass;
        var heightDiff = FrontWheel.Object.Position.Y - RearWheel.Object.Position.Y;
        return RiderCentreOfMass(pitch, heightDiff, Bike.MaxHeightDiffWheelsForChangeCom, normal,
            FrontComPosition?.LocalPosition ?? normal, RearComPosition?.LocalPosition ?? normal);
    }

    /// <summary>Where the rider's weight puts the centre of mass: at <paramref name="front"/> or <paramref name="rear"/>
    /// with the pitch input, fading back to <paramref name="normal"/> as the front wheel drops below (forward) or climbs
    /// above (back) the rear by up to <paramref name="fadeHeight"/>.</summary>
    public static Vector3 RiderCentreOfMass(float pitch, float frontMinusRearHeight, float fadeHeight, Vector3 normal, Vector3 front, Vector3 rear)
    {
        var span = MathF.Abs(fadeHeight) > 1e-5f ? fadeHeight : 1e-5f;
        var r = frontMinusRearHeight / span;
        if (pitch > 0f) return Vector3.Lerp(front, normal, GameMath.Clamp01(-r));
        if (pitch < 0f) return Vector3.Lerp(rear, normal, GameMath.Clamp01(r));
        return normal;
    }

    /// <summary>Reverse gear: the bike backs up at a fixed slow speed under the reverse pedal.</summary>
    private void BackUp(ICarControl? control)
    {
        RearWheel.SetMotorTorque(RearWheel.RPM == 0f ? ReverseNudgeTorque : 0f);
        var pedal = control is not null && !BlockControl ? control.BrakeReverse : 0f;
        var local = Object.InverseTransformDirection(RB.Velocity);
        local.Z = GameMath.MoveTowards(local.Z, -pedal * Bike.TargetReverseSpeed, ReverseAcceleration * Time.DeltaTime);
        RB.Velocity = Object.TransformDirection(local);
    }

    /// <summary>Steers the roll rate towards the target lean and adds the air-control rates.</summary>
    private void HoldLean()
    {
        var error = TargetLean - CurrentLean;
        var limit = MathF.Abs(Evaluate(Bike.RollAngualrLimit, MathF.Abs(error)));
        var w = Object.InverseTransformDirection(RB.AngularVelocity);
        w = new Vector3(w.X + AdditionalPitchAngular, w.Y, Math.Clamp(error, -limit, limit));
        var world = Object.TransformDirection(w);
        world.Y += AdditionalYawAngular;
        RB.AngularVelocity = world;
    }

    private void Crash()
    {
        InCrash = true;
        OnCrashAction.SafeInvoke();
        BlockControl = true;
        if (COM is not null) RB.CenterOfMass = COM.LocalPosition;
    }

    protected override void OnAfterUpdate()
    {
        if (Wheels.Length < 2 || !VehicleIsVisible) return;
        UpdateRideParts();
    }

    /// <summary>Handlebar after the steer angle, fork and swing-arm half way towards the wheels.</summary>
    public void UpdateRideParts()
    {
        if (Handlebar.IsAlive()) Handlebar!.LocalRotation = HandlebarAwakeRotation * Rotations.AngleAxis(CurrentSteerAngle, Vector3.UnitY);
        if (FrontFork.IsAlive() && !FrontWheel.IsDead && FrontWheel.IsAlive())
        {
            var p = FrontWheel.Object.InverseTransformPoint(FrontWheel.Position);
            FrontFork!.LocalPosition = Vector3.Lerp(FrontFork.LocalPosition, p + FrontForkAwakePosition, FollowShare);
        }
        if (RearFork.IsAlive() && RearForkParent.IsAlive() && !RearWheel.IsDead && RearWheel.IsAlive())
        {
            var p = RearForkParent!.InverseTransformPoint(RearWheel.Position);
            if (p.LengthSquared() < 1e-10f) return;
            var target = RearForkAwakeLockRotation * Rotations.LookRotation(-p, Vector3.UnitY);
            RearFork!.LocalRotation = Rotations.Lerp(RearFork.LocalRotation, target, FollowShare);
        }
    }

    /// <summary>The car reset, then riding again: the crash is over and control comes back.</summary>
    public override void ResetVehicle()
    {
        base.ResetVehicle();
        InCrash = false;
        BlockControl = false;
        PrevVelocity = Vector3.Zero;
    }
}
