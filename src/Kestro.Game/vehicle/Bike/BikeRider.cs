using Kestro.Engine;

namespace Kestro;

/// <summary>The rider's upper body: tucks forward or sits up with the pitch input and hangs into the lean.</summary>
public sealed class BikeRider : Component
{
    public BikeController? Bike;
    /// <summary>The torso, turned about the hips.</summary>
    public SceneObject? Torso;
    /// <summary>Forward tilt at full pitch input, degrees.</summary>
    public float MaxPitchTilt = 14f;
    /// <summary>Share of the bike's lean the rider adds by hanging off.</summary>
    public float HangShare = 0.3f;
    /// <summary>How fast the pose follows, per second.</summary>
    public float FollowRate = 8f;

    private Quaternion _awake = Quaternion.Identity;
    private float _pitch, _hang;

    protected override void OnCreate()
    {
        if (Torso is not null) _awake = Torso.LocalRotation;
    }

    protected override void OnAfterUpdate()
    {
        if (!Bike.IsAlive() || !Torso.IsAlive() || !Bike!.VehicleIsVisible) return;
        var pitch = Bike.CarControl is { } c && !Bike.BlockControl ? c.Pitch : 0f;
        var k = GameMath.Clamp01(FollowRate * Time.DeltaTime);
        _pitch += (pitch * MaxPitchTilt - _pitch) * k;
        _hang += (Bike.CurrentLean * HangShare - _hang) * k;
        Torso!.LocalRotation = _awake * Rotations.Euler(_pitch, 0f, _hang);
    }
}
