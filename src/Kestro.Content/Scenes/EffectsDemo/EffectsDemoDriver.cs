using Kestro.Engine;

namespace Kestro.Content.Scenes.EffectsDemo;

/// <summary>Drives an effects demo car by the clock: full throttle until <see cref="TurnAt"/>, then steering (and the
/// hand brake while <see cref="HandBrakeAt"/> ≤ t &lt; <see cref="ReleaseAt"/>), then brakes after <see cref="StopAt"/>.</summary>
public sealed class EffectsDemoDriver : Component, ICarControl
{
    public float TurnAt = 3f;
    public float Steer = 0.6f;
    public float HandBrakeAt = 3f;
    public float ReleaseAt = 5f;
    public float StopAt = 6f;
    public bool BoostOn;
    public Vector3 CameraOffset = new(3.5f, 3.2f, -9f);

    /// <summary>Up to speed, then a long hand-brake slide to the left.</summary>
    public static EffectsDemoDriver Slide() => new() { TurnAt = 3.2f, Steer = -0.7f, HandBrakeAt = 3.2f, ReleaseAt = 7f, StopAt = 7f, CameraOffset = new Vector3(5f, 4.5f, -8f) };

    /// <summary>Flat out at the wall, then steering along it.</summary>
    public static EffectsDemoDriver WallRun() => new() { TurnAt = 3.1f, Steer = -0.5f, HandBrakeAt = 99f, ReleaseAt = 99f, StopAt = 4.5f, CameraOffset = new Vector3(-4f, 3.2f, 7.5f) };

    /// <summary>A steady run with the boost on.</summary>
    public static EffectsDemoDriver Cruise() => new() { TurnAt = 99f, HandBrakeAt = 99f, ReleaseAt = 99f, StopAt = 99f, BoostOn = true, CameraOffset = new Vector3(3f, 2.4f, -7f) };

    private float T => Time.Time;

    public float Acceleration => T < TurnAt ? 1f : T < StopAt ? 0.4f : 0f;
    public float BrakeReverse => T >= StopAt ? 1f : 0f;
    public float Horizontal => T >= TurnAt ? Steer : 0f;
    public float Pitch => 0f;
    public bool HandBrake => T >= HandBrakeAt && T < ReleaseAt;
    public bool Boost => BoostOn && T > 1f;
}

/// <summary>Hurts the demo car's engine down to <see cref="Health"/> (share of intact) once it is on its way.</summary>
public sealed class EffectsDemoEngineDamage : Component
{
    public DamageableObject? Engine;
    public float Health = 0.2f;
    public float At = 0.5f;
    private bool _done;

    protected override void OnUpdate()
    {
        if (_done || Time.Time < At || !Engine.IsAlive()) return;
        _done = true;
        Engine!.SetDamage(Engine.InitHealth * (1f - Health));
    }
}
