using Kestro.Engine;

namespace Kestro;

/// <summary>A car's own sounds on top of the vehicle's: the engine note that follows the revs, the turbo whistle and
/// blow-off, the boost sound and exhaust backfires.</summary>
public class CarSFX : VehicleSFX
{
    /// <summary>Turbo pressure above which lifting the throttle or shifting vents the blow-off valve.</summary>
    public const float BlowOffTurbo = 0.2f;
    /// <summary>Throttle below which it counts as lifted.</summary>
    public const float LiftedThrottle = 0.2f;

    public AudioSource? EngineSource;
    public float MinEnginePitch = 0.5f;
    public float MaxEnginePitch = 1.5f;
    /// <summary>Share of the engine volume that follows the load: 0 keeps the designed volume, 0.4 drops it to 60 %
    /// off the throttle and brings it back to full under load.</summary>
    public float EngineLoadVolume;
    public AudioSource? TurboSource;
    public AudioClip? TurboBlowOffClip;
    public float MaxBlowOffVolume = 0.5f;
    /// <summary>Seconds of unscaled time between two blow-offs.</summary>
    public float MinTimeBetweenBlowOffSounds = 1f;
    public float MaxTurboVolume = 0.5f;
    public float MinTurboPith = 0.5f;
    public float MaxTurboPith = 1.5f;
    public AudioSource? BoostSource;
    public List<AudioClip>? BackFireClips;
    public AudioSource? OtherEffectsSource;
    /// <summary>Picks the backfire clip; seedable for repeatable runs.</summary>
    [NotCopied] public RandomSource BackFireRandom = new();

    public CarController? Car { get; private set; }
    /// <summary>Unscaled seconds since start-up of the last blow-off.</summary>
    public float LastBlowOffTime { get; private set; }
    public int BlowOffsPlayed { get; private set; }
    public int BackFiresPlayed { get; private set; }
    /// <summary>Index in <see cref="BackFireClips"/> of the last backfire, −1 before the first.</summary>
    public int LastBackFireIndex { get; private set; } = -1;

    private float _engineVolume = 1f;
    private float _engineLoad;

    protected override void OnStart()
    {
        base.OnStart();
        if (Vehicle is null) return;
        Car = Vehicle as CarController;
        if (Car is null)
        {
            Log.Error($"[{Name}] CarSFX without CarController in parent");
            Enabled = false;
            return;
        }
        if (!Car.Engine.EnableBoost && BoostSource is not null) BoostSource.Stop();
        if (!Car.Engine.EnableTurbo && TurboSource is not null) TurboSource.Stop();
        if (EngineSource is not null) _engineVolume = EngineSource.Volume;
        UpdateTurbo();
        UpdateBoost();
        Car.BackFireAction += OnBackFire;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Car is null) return;
        UpdateTurbo();
        UpdateBoost();
        if (EngineSource is null) return;
        EngineSource.Pitch = EnginePitch(Car.EngineRPM, Car.MinRPM, Car.MaxRPM, MinEnginePitch, MaxEnginePitch);
        if (EngineLoadVolume > 0f)
        {
            // The load jumps between steps; a short follow keeps the level from ticking.
            _engineLoad += (Math.Clamp(Car.EngineLoad, 0f, 1f) - _engineLoad) * Math.Clamp(Time.DeltaTime * TyreVolumeRate, 0f, 1f);
            var share = Math.Clamp(EngineLoadVolume, 0f, 1f);
            EngineSource.Volume = _engineVolume * (1f - share + share * _engineLoad);
        }
    }

    /// <summary>The engine note's pitch at <paramref name="rpm"/>: linear from the idle pitch to the top one.</summary>
    public static float EnginePitch(float rpm, float minRpm, float maxRpm, float minPitch, float maxPitch)
    {
        var span = maxRpm - minRpm;
        var r = span > 0f ? Math.Clamp((rpm - minRpm) / span, 0f, 1f) : 0f;
        return minPitch + (maxPitch - minPitch) * r;
    }

    public void UpdateTurbo()
    {
        var car = Car;
        if (car is null || !car.Engine.EnableTurbo || TurboSource is null) return;
        UpdateTurbo(car.CurrentTurbo, car.CurrentAcceleration, car.ChangeGearTimer);
    }

    /// <summary>The whistle and blow-off for a turbo at <paramref name="turbo"/> with the throttle at
    /// <paramref name="throttle"/> and <paramref name="changeGearTimer"/> seconds of a shift left.</summary>
    internal void UpdateTurbo(float turbo, float throttle, float changeGearTimer)
    {
        if (TurboSource is null) return;
        var p = Math.Clamp(turbo, 0f, 1f);
        TurboSource.Volume = p * MaxTurboVolume;
        TurboSource.Pitch = MinTurboPith + p * (MaxTurboPith - MinTurboPith);
        if (p > 0f && !TurboSource.IsPlaying && TurboSource.Clip is not null) TurboSource.Play();

        var now = (float)Time.UnscaledSeconds;
        if (turbo > BlowOffTurbo
            && (throttle < LiftedThrottle || changeGearTimer > 0f)
            && now - LastBlowOffTime > MinTimeBetweenBlowOffSounds)
        {
            if (OtherEffectsSource is not null && TurboBlowOffClip is not null)
            {
                OtherEffectsSource.PlayOneShot(TurboBlowOffClip, MaxBlowOffVolume * turbo);
                BlowOffsPlayed++;
            }
            LastBlowOffTime = now;
        }
    }

    public void UpdateBoost()
    {
        var car = Car;
        if (car is null || !car.Engine.EnableBoost || BoostSource is null) return;
        if (car.InBoost && !BoostSource.IsPlaying) BoostSource.Play();
        else if (!car.InBoost && BoostSource.IsPlaying) BoostSource.Stop();
    }

    public void OnBackFire()
    {
        var clips = BackFireClips;
        if (clips is null || clips.Count == 0) return;
        var index = BackFireRandom.Range(0, clips.Count);
        LastBackFireIndex = index;
        if (OtherEffectsSource is null) return;
        OtherEffectsSource.PlayOneShot(clips[index]);
        BackFiresPlayed++;
    }
}
