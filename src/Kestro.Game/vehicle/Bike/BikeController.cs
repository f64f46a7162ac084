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
    /// <summary>Yaw rate beyond what the front wheel's steering gives that a grounded bike may turn at, rad/s.</summary>
    private const float TailSwingRate = 0.15f;
    /// <summary>Height above the ground a reset sets the bike down at, m: its wheels just clear the surface.</summary>
    public const float ResetClearance = 0.1f;
    /// <summary>How far below the bike a reset looks for the ground, m.</summary>
    private const float ResetGroundSearch = 6f;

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
    /// <summary>Standing (or just reset): the rider has a foot down and the bike stands upright and still.</summary>
    public bool FootDown { get; private set; }
    /// <summary>Seconds left of the hold after a reset.</summary>
    public float SettleLeft { get; private set; }

    private bool _holding;
    private Quaternion _heldRotation = Quaternion.Identity;
    private Vector3 _heldPlace;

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

        var settling = SettleLeft > 0f;
        if (settling) Settle();
        else if ((previous - v).LengthSquared() > Bike.MaxSqrGForceForCrash || (v.Z < -Bike.MaxReverseSpeedForCrash && VehicleIsGrounded))
        {
            Crash();
            return;
        }

        CurrentLean = MeasureLean(Object.Forward, Object.Up, Object.Right);
        FootDown = settling || (VehicleIsGrounded && CurrentSpeed < Bike.FootDownSpeed);
        TargetLean = FootDown ? 0f : TurnLean(Evaluate(Bike.SpeedRollAngle, CurrentSpeed * SteerFraction()));

        if (CarControl is { } control)
        {
            var blocked = BlockControl;
            var horizontal = blocked ? 0f : control.Horizontal;
            var pitch = blocked ? 0f : control.Pitch;
            AdditionalYawAngular = FrontWheel.IsGrounded ? 0f : Bike.MaxYawAngularInAir * horizontal;
            if (VehicleIsGrounded)
            {
                var com = RiderCentreOfMass(pitch);
                // Only a real shift: moving the centre of mass moves the body under it.
                if (com != RB.CenterOfMass) RB.CenterOfMass = com;
                AdditionalPitchAngular = 0f;
            }
            else AdditionalPitchAngular = Bike.MaxPitchAngularInAir * pitch;
        }

        if (CurrentGear == -1) BackUp(control: CarControl);
        if (FootDown && (settling || IsParked())) HoldStill();
        else
        {
            _holding = false;
            HoldLean();
        }
    }

    /// <summary>Standing with no throttle and not backing up: the rider's feet hold the bike where it is.</summary>
    private bool IsParked() => CurrentAcceleration <= 0f && CurrentGear != -1;

    /// <summary>Held by the rider: the bike keeps the pose it stopped in, only eased back upright, and may only settle
    /// on its springs. A standing bike's tyres push against every change of its pose, and on its two in-line contacts
    /// that push rocks it from side to side for as long as anything else moves it.</summary>
    private void HoldStill()
    {
        if (!_holding)
        {
            _holding = true;
            _heldRotation = Object.Rotation;
            _heldPlace = Object.Position;
        }
        var forward = Vector3.Transform(Vector3.UnitZ, _heldRotation);
        if (MathF.Abs(forward.Y) < 0.99f)
            _heldRotation = Rotations.Slerp(_heldRotation, Rotations.LookRotation(forward, Vector3.UnitY), GameMath.Clamp01(Bike.FootDownUprightRate * Time.DeltaTime));
        var position = Object.Position;
        Object.SetPositionAndRotation(new Vector3(_heldPlace.X, position.Y, _heldPlace.Z), _heldRotation);
        RB.Velocity = new Vector3(0f, RB.Velocity.Y, 0f);
        RB.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Just after a reset: both brakes on (a wheel still spinning from the crash stops) until the hold ends.</summary>
    private void Settle()
    {
        SettleLeft = MathF.Max(0f, SettleLeft - Time.DeltaTime);
        FrontWheel.SetBrakeTorque(1f);
        RearWheel.SetBrakeTorque(1f);
    }

    /// <summary>The lean curve's angle, but never more than the lean that balances the turn the front wheel really
    /// makes: where the lock narrows faster than the curve expects (at speed), the curve alone would lay the bike over
    /// further than its wider turn needs.</summary>
    private float TurnLean(float curveLean)
    {
        var g = Host.Physics.Gravity.Length();
        if (!(g > 0f)) return curveLean;
        var balance = BalanceLean(CurrentSpeed, CurrentSteerAngle, Wheelbase(), g, Bike.MaxCorneringAcceleration);
        return Math.Clamp(curveLean, -balance, balance);
    }

    /// <summary>Lean (degrees, unsigned) that balances a steady turn at <paramref name="speed"/> with the front wheel
    /// turned by <paramref name="steerAngle"/> degrees: tan(lean) = v² / (r·g), the turn's radius r = wheelbase /
    /// tan(steer), its sideways acceleration at most <paramref name="mostSideways"/>.</summary>
    public static float BalanceLean(float speed, float steerAngle, float wheelbase, float gravity, float mostSideways)
    {
        var sideways = speed * speed * MathF.Tan(MathF.Min(MathF.Abs(steerAngle), 89f) * GameMath.Deg2Rad) / MathF.Max(wheelbase, 1e-3f);
        if (mostSideways > 0f) sideways = MathF.Min(sideways, mostSideways);
        return MathF.Atan2(sideways, gravity) * GameMath.Rad2Deg;
    }

    private float Wheelbase() => MathF.Max(0.5f, Vector3.Distance(FrontWheel.Object.LocalPosition, RearWheel.Object.LocalPosition));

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
        // Riding, the roll rate is the error itself (rad/s per degree); a foot on the ground eases the bike upright
        // instead, since rolling a standing bike about its centre of mass drags both tyres sideways.
        var rate = FootDown ? error * GameMath.Deg2Rad * Bike.FootDownUprightRate : error;
        var w = Object.InverseTransformDirection(RB.AngularVelocity);
        w = new Vector3(w.X + AdditionalPitchAngular, w.Y, Math.Clamp(rate, -limit, limit));
        var world = Object.TransformDirection(w);
        if (FrontWheel.IsGrounded && RearWheel.IsGrounded && CurrentSpeed > Bike.FootDownSpeed)
        {
            // Nor faster than its front wheel points it, give or take a little: a rear tyre that locks or slides
            // lets the tail wander but never swings it round.
            var steered = CurrentSpeed * MathF.Tan(MathF.Abs(CurrentSteerAngle) * GameMath.Deg2Rad) / Wheelbase() + TailSwingRate;
            var most = MathF.Min(Bike.MaxCorneringAcceleration / CurrentSpeed, steered);
            world.Y = Math.Clamp(world.Y, -most, most);
        }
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

    /// <summary>The car reset, then a bike that stands and rides: set down upright on its wheels along its heading,
    /// centre of mass and balance restored, the crash over and control back, held on its brakes for a moment to settle.</summary>
    public override void ResetVehicle()
    {
        var from = Object.Position;
        var heading = Heading();
        base.ResetVehicle();
        Object.Rotation = Rotations.LookRotation(heading);
        StandUp(from);
    }

    /// <summary>Set back on the road by the level: the crash is over and the bike stands as after a reset.</summary>
    public override void AfterRecovery() => StandUp(Object.Position);

    /// <summary>From an upright pose: set down on the ground found below <paramref name="from"/>, still, centre of mass
    /// and balance restored, the crash over and control back, held on its brakes for a moment to settle.</summary>
    private void StandUp(Vector3 from)
    {
        if (Host.Physics.Raycast(from + Vector3.UnitY * ResetLift, -Vector3.UnitY, ResetLift + ResetGroundSearch, out var ground, Layers.WheelCastMask, RB))
            Object.Position = ground.Point + Vector3.UnitY * ResetClearance;
        RB.Velocity = Vector3.Zero;
        RB.AngularVelocity = Vector3.Zero;
        RB.WakeUp();
        if (COM is not null) RB.CenterOfMass = COM.LocalPosition;
        InCrash = false;
        BlockControl = false;
        PrevVelocity = Vector3.Zero;
        AdditionalPitchAngular = 0f;
        AdditionalYawAngular = 0f;
        CurrentLean = 0f;
        TargetLean = 0f;
        SettleLeft = Bike.ResetSettleTime;
        _holding = false;
    }

    /// <summary>The flat direction the bike points along, even when it lies nose up or down.</summary>
    private Vector3 Heading()
    {
        var flat = Object.Forward.ZeroHeight();
        // Nose straight down, the bike's top faces where it was going; nose up, its underside does.
        if (flat.LengthSquared() < 0.01f) flat = (Object.Forward.Y < 0f ? Object.Up : -Object.Up).ZeroHeight();
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }
}
