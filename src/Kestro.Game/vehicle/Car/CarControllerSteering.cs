using Kestro.Engine;

namespace Kestro;

// Brakes, speed-limited steering with its rates, counter-steer, yaw help and the steering-wheel model.
public partial class CarController
{
    /// <summary>Below this slide angle (degrees) the car counts as going straight.</summary>
    private const float MinVelocityAngleForHelp = 0.001f;
    /// <summary>Speed below which the lock is never limited, m/s.</summary>
    private const float SteerLimitMinSpeed = 1f;
    /// <summary>Yaw-rate gain of the standing turn with both pedals.</summary>
    private const float StandingTurnGain = 5f;
    /// <summary>Speed at which the hand-brake yaw help reaches full strength, m/s.</summary>
    private const float HandBrakeHelpFullSpeed = 30f;

    /// <summary>Steering-wheel model rotation at full lock, degrees.</summary>
    public float SteerWheelMaxAngle = 450f;
    /// <summary>The steering-wheel model in the cabin.</summary>
    public SceneObject? SteerWheel;

    public float SteerWheelStartXAngle { get; private set; }
    public float PrevSteerAngle { get; private set; }
    /// <summary>Steer angle of this step, degrees, positive to the right.</summary>
    public float CurrentSteerAngle { get; private set; }
    /// <summary>The largest |SteerPercent| among the wheels.</summary>
    public float WheelMaxSteerAngle { get; private set; }
    public Wheel[] SteeringWheels { get; private set; } = Array.Empty<Wheel>();

    /// <summary>Steering input, −1..1, or 0 without control.</summary>
    public float HorizontalControl => CarControl is { } c && !BlockControl ? c.Horizontal : 0f;
    public bool InHandBrake => CarControl is { HandBrake: true } && !BlockControl;

    private void SetUpSteering()
    {
        var steering = new List<Wheel>();
        var max = 0f;
        foreach (var w in Wheels)
        {
            if (w is null || !w.IsSteeringWheel) continue;
            steering.Add(w);
            max = MathF.Max(max, MathF.Abs(w.SteerPercent));
        }
        SteeringWheels = steering.ToArray();
        WheelMaxSteerAngle = max;
    }

    private void SetUpSteerWheel()
    {
        if (SteerWheel is not null) SteerWheelStartXAngle = Rotations.ToEuler(SteerWheel.LocalRotation).X;
    }

    /// <summary>Foot brake, hand brake and both-pedal handling for one step.</summary>
    public void FixedUpdateBrakes()
    {
        if (InHandBrake)
        {
            for (var i = 0; i < Wheels.Length; i++) Wheels[i].SetHandBrake(true);
            return;
        }
        var bothPedals = CurrentAcceleration > 0f && CurrentBrake > 0f;
        for (var i = 0; i < Wheels.Length; i++)
        {
            var w = Wheels[i];
            // With both pedals down the driven wheels may spin against the brakes.
            w.SetBrakeTorque(bothPedals && w.DriveWheel ? 0f : CurrentBrake);
        }
    }

    /// <summary>Steering with its speed limit and rates, the counter-steer and the yaw help for one step.</summary>
    public void FixedUpdateSteering(float dt)
    {
        var va = VelocityAngle;
        var v = CurrentSpeed;
        var h = HorizontalControl;
        var max = Steer.MaxSteerAngle;

        var driftHelp = MathF.Abs(va) > MinVelocityAngleForHelp && MathF.Abs(va) < Steer.MaxVelocityAngleForHelp
                        && v > Steer.MinSpeedForHelp && CurrentGear >= 1;
        var counterSteer = 0f;
        if (driftHelp)
        {
            if (AnySteeringWheelGrounded()) HelpAngularVelocity(va, v, h);
            counterSteer = Math.Clamp(va * Steer.HelpDriftIntensity, -max, max);
        }
        else if (v < Steer.MinSpeedForHelp && CurrentAcceleration > 0f && CurrentBrake > 0f)
        {
            // Both pedals at a standstill: turn on the spot.
            var w = RB.AngularVelocity;
            w.Y = Evaluate(Steer.HandBrakeAngularHelpCurve, MathF.Abs(w.Y)) * h * StandingTurnGain;
            RB.AngularVelocity = w;
        }

        float lockFactor;
        if (!Steer.EnableSteerLimit || v < SteerLimitMinSpeed) lockFactor = 1f;
        else lockFactor = MathF.Abs(va) < 90f ? Evaluate(Steer.SteerLimitCurve, v, 1f) : 1f;

        var target = Math.Clamp(counterSteer + h * max * lockFactor, -max, max);
        var towardsTravel = (PrevSteerAngle > CurrentSteerAngle && CurrentSteerAngle > va)
                            || (PrevSteerAngle < CurrentSteerAngle && CurrentSteerAngle < va);
        var rateCurve = driftHelp && !towardsTravel ? Steer.SteerChangeSpeedFromVelocity : Steer.SteerChangeSpeedToVelocity;
        var rate = Evaluate(rateCurve, MathF.Abs(va - CurrentSteerAngle));

        PrevSteerAngle = CurrentSteerAngle;
        CurrentSteerAngle = GameMath.MoveTowards(CurrentSteerAngle, target, Evaluate(Steer.SteerLimitCurve, v, 1f) * rate * dt);
        for (var i = 0; i < SteeringWheels.Length; i++) SteeringWheels[i].SetSteerAngle(CurrentSteerAngle);
    }

    private bool AnySteeringWheelGrounded()
    {
        for (var i = 0; i < SteeringWheels.Length; i++)
            if (SteeringWheels[i].IsGrounded) return true;
        return false;
    }

    /// <summary>Nudges the yaw rate during slides and hand-brake turns.</summary>
    private void HelpAngularVelocity(float va, float v, float h)
    {
        var w = RB.AngularVelocity;
        var y = w.Y;
        var a = Evaluate(Steer.AngularHelperCurve, MathF.Abs(va));
        var intensity = h * y >= 0f ? Steer.PositiveChangeIntensity : Steer.OppositeChangeIntensity;
        var c = Evaluate(intensity, MathF.Abs(y));
        var yaw = y + a * h * c;
        if (InHandBrake) yaw += Evaluate(Steer.HandBrakeAngularHelpCurve, -MathF.Abs(yaw)) * h * GameMath.Clamp01(v / HandBrakeHelpFullSpeed);
        RB.AngularVelocity = new Vector3(w.X, yaw, w.Z);
    }

    /// <summary>Turns the steering-wheel model with the steer angle.</summary>
    private void UpdateSteerWheel()
    {
        if (SteerWheel is null || Steer.MaxSteerAngle == 0f) return;
        var turn = CurrentSteerAngle / Steer.MaxSteerAngle * SteerWheelMaxAngle;
        SteerWheel.LocalRotation = Rotations.AngleAxis(SteerWheelStartXAngle, Vector3.UnitX) * Rotations.AngleAxis(turn, -Vector3.UnitZ);
    }
}
