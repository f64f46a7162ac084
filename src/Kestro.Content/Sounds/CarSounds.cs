using Kestro.Engine;

namespace Kestro.Content.Sounds;

/// <summary>Fits a car template with its sound: the audio sources placed on the car (engine at the front, tyres
/// under the middle, exhaust effects at the back) and the <see cref="CarSFX"/> that drives them.</summary>
public static class CarSounds
{
    public const string EngineSourceName = "Engine Sound", TyreSourceName = "Tyre Sounds", ScrapeSourceName = "Scrape Sound",
        TurboSourceName = "Turbo Sound", BoostSourceName = "Boost Sound", ExhaustSourceName = "Exhaust Effects";

    /// <summary>Engine-loop level: the car is the loudest thing the player hears, but music and tyres still show.</summary>
    public const float EngineVolume = 0.55f;
    /// <summary>Within this distance a car's sounds are at full level: the whole car and the chase camera.</summary>
    public const float NearDistance = 6f;
    public const float FarDistance = 300f;
    /// <summary>Impacts slower than this (m/s) are bumps; faster ones on solid things are crashes.</summary>
    public const float CrashSpeed = 8f;
    /// <summary>Share of the engine's level that follows the throttle's load.</summary>
    public const float LoadVolume = 0.35f;

    private static readonly int SolidMask = Layers.Bit(Layers.StaticWorld) | Layers.Bit(Layers.Vehicles) | Layers.Bit(Layers.Obstacles)
        | Layers.Bit(Layers.Buildings) | Layers.Bit(Layers.Hazards) | Layers.Bit(Layers.Road) | Layers.Bit(Layers.Terrain);
    private static readonly int LightMask = Layers.Bit(Layers.Props) | Layers.Bit(Layers.DetachedParts);

    /// <summary>The engine-sound names a car file may use.</summary>
    public static readonly IReadOnlyDictionary<string, EngineCharacter> EngineNames = new Dictionary<string, EngineCharacter>
    {
        ["small-four"] = EngineCharacter.SmallFour,
        ["v8"] = EngineCharacter.BigV8,
        ["turbo-four"] = EngineCharacter.TurboFour,
        ["diesel"] = EngineCharacter.Diesel,
        ["supercar"] = EngineCharacter.Supercar,
    };

    /// <summary>Adds the sources and the car sound component to <paramref name="car"/>, a car of <paramref name="length"/> m.</summary>
    public static CarSFX Attach(CarController car, EngineCharacter character, float length)
    {
        var root = car.Object;
        var half = MathF.Max(1f, length * 0.5f);
        var engine = Source(root, EngineSourceName, new Vector3(0f, 0.4f, half * 0.7f), EngineSounds.Clip(character), loop: true, play: true, EngineVolume);
        var exhaust = Source(root, ExhaustSourceName, new Vector3(0f, 0f, -half), null, loop: false, play: false, 1f);
        var turbo = car.Engine.EnableTurbo ? Source(root, TurboSourceName, new Vector3(0f, 0.4f, half * 0.6f), CarEffectSounds.TurboWhistle, loop: true, play: true, 0f) : null;
        var boost = car.Engine.EnableBoost ? Source(root, BoostSourceName, new Vector3(0f, 0f, -half), CarEffectSounds.BoostRoar, loop: true, play: false, 0.6f) : null;

        var voice = EngineSounds.VoiceOf(character);
        var sfx = Configure(root, new CarSFX
        {
            EngineSource = engine,
            // The loop was made at the voice's reference speed: pitch = rpm / reference keeps the note true to the revs.
            MinEnginePitch = car.Engine.MinRPM / voice.ReferenceRpm,
            MaxEnginePitch = car.Engine.MaxRPM / voice.ReferenceRpm,
            EngineLoadVolume = LoadVolume,
            TurboSource = turbo,
            TurboBlowOffClip = car.Engine.EnableTurbo ? CarEffectSounds.TurboBlowOff : null,
            BoostSource = boost,
            BackFireClips = new List<AudioClip>(CarEffectSounds.BackFires),
            OtherEffectsSource = exhaust,
        });
        return root.AddComponent(sfx);
    }

    /// <summary>Tyre, impact and scrape sounds for a vehicle without an engine of its own (a trailer).</summary>
    public static VehicleSFX AttachVehicle(VehicleController vehicle) => vehicle.Object.AddComponent(Configure(vehicle.Object, new VehicleSFX()));

    /// <summary>The sources and entries every vehicle shares: tyres under the middle, the scrape, and the impacts.</summary>
    private static T Configure<T>(SceneObject root, T sfx) where T : VehicleSFX
    {
        sfx.WheelsEffectSourceRef = Source(root, TyreSourceName, new Vector3(0f, -0.2f, 0f), null, loop: true, play: false, 0f);
        sfx.FrictionEffectSourceRef = Source(root, ScrapeSourceName, Vector3.Zero, CarEffectSounds.MetalScrape, loop: true, play: false, 0f);
        sfx.DefaultFrictionClip = CarEffectSounds.MetalScrape;
        sfx.DefaultCollisionClip = CarEffectSounds.LightImpact;
        sfx.CollisionEvents = new List<VehicleSFX.ColissionEvent>
        {
            new() { AudioClip = CarEffectSounds.LightImpact, CollisionMask = LightMask, MinMagnitudeCollision = 0f, MaxMagnitudeCollision = float.PositiveInfinity },
            new() { AudioClip = CarEffectSounds.LightImpact, CollisionMask = SolidMask, MinMagnitudeCollision = 0f, MaxMagnitudeCollision = CrashSpeed },
            new() { AudioClip = CarEffectSounds.HeavyImpact, CollisionMask = SolidMask, MinMagnitudeCollision = CrashSpeed, MaxMagnitudeCollision = float.PositiveInfinity },
        };
        return sfx;
    }

    private static AudioSource Source(SceneObject car, string name, Vector3 at, AudioClip? clip, bool loop, bool play, float volume)
    {
        var node = new SceneObject(name, car) { LocalPosition = at };
        return node.AddComponent(new AudioSource
        {
            Clip = clip,
            Loop = loop,
            PlayOnEnable = play,
            Volume = volume,
            SpatialBlend = 1f,
            MinDistance = NearDistance,
            MaxDistance = FarDistance,
        });
    }
}
