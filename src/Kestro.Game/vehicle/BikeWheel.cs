using Kestro.Engine;

namespace Kestro;

/// <summary>A motorbike wheel: spins its model itself and leaves the model's position to the forks.</summary>
public sealed class BikeWheel : Wheel
{
    // Degrees of model spin per rpm and second, as the bike's wheel art was tuned for.
    private const float SpinDegreesPerRpmSecond = 6.28f;

    public float CurrentRotateAngle { get; private set; }

    public override void MoveObject(Vector3 damageVelocity)
    {
        base.MoveObject(damageVelocity);
        if (WheelView.IsAlive()) WheelView!.LocalPosition += damageVelocity;
    }

    protected override void UpdateView()
    {
        if (!Vehicle.VehicleIsVisible) return;
        WheelComponent.GetWorldPose(out var position, out var rotation);
        Position = position;
        Rotation = rotation;
        CurrentRotateAngle += RPM * Time.DeltaTime * SpinDegreesPerRpmSecond;
        if (WheelView.IsAlive()) WheelView!.LocalRotation = Rotations.AngleAxis(CurrentRotateAngle, Vector3.UnitX);
    }
}
