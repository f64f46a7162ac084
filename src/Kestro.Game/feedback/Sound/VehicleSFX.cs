using Kestro.Engine;

namespace Kestro;

/// <summary>Sounds every vehicle makes: tyres per surface and slip, impacts chosen by what was hit and how hard, and
/// scrapes for glancing or continuing contacts. It only plays, stops and sets volume and pitch of audio sources.</summary>
public class VehicleSFX : Component
{
    /// <summary>Normalised slip from which a surface plays its skid clip instead of its rolling clip.</summary>
    public const float SlipThreshold = 0.4f;
    /// <summary>Speed (m/s) at which rolling and scraping reach full level.</summary>
    public const float FullSoundSpeed = 30f;
    /// <summary>Rate (1/s) tyre volumes follow their target.</summary>
    public const float TyreVolumeRate = 10f;
    public const float TyreMinPitch = 0.7f, TyrePitchRange = 0.5f;
    /// <summary>Below this direction · normal a contact counts as glancing and scrapes.</summary>
    public const float GlancingDot = 0.2f;
    /// <summary>Highest impact divider (m/s): faster entries still reach full volume at this speed.</summary>
    public const float MaxMagnitudeDivider = 40f;
    public const float ScrapeMinPitch = 0.4f, ScrapePitchRange = 0.8f;
    /// <summary>Slowest vehicle (m/s) that still scrapes.</summary>
    public const float MinScrapeSpeed = 1f;
    private const float SilentVolume = 8f * float.Epsilon;
    private const float NoDirection = 1e-5f;

    /// <summary>One impact or scrape entry: the clip for hits on these layers within a speed range.</summary>
    public struct ColissionEvent
    {
        public AudioClip? AudioClip;
        public int CollisionMask;
        /// <summary>Lowest relative speed, m/s, inclusive.</summary>
        public float MinMagnitudeCollision;
        /// <summary>Highest relative speed, m/s, exclusive; infinity for no bound.</summary>
        public float MaxMagnitudeCollision;
    }

    /// <summary>A scrape source and when a contact last fed it.</summary>
    public sealed class FrictionSoundData
    {
        public AudioSource Source = null!;
        public float LastFrictionTime;
    }

    /// <summary>A tyre source of one surface and what the wheels on it did this frame.</summary>
    public sealed class WheelSoundData
    {
        public AudioSource Source = null!;
        public float Slip;
        public int WheelsCount;
    }

    public AudioSource? WheelsEffectSourceRef;
    public float MinTimeBetweenCollisions = 0.1f;
    public float DefaultMagnitudeDivider = 20f;
    public AudioClip? DefaultCollisionClip;
    public List<ColissionEvent> CollisionEvents = new();
    public AudioSource? FrictionEffectSourceRef;
    public float PlayFrictionTime = 0.5f;
    public AudioClip? DefaultFrictionClip;
    public List<ColissionEvent> FrictionEvents = new();

    /// <summary>The tyre sound of every surface met or known, shared by the surfaces of one kind (the same rolling and
    /// skidding clips), however many road pieces and ramps carry their own copy of it.</summary>
    public Dictionary<GroundConfig, WheelSoundData> WheelSounds { get; } = new(SoundsExpected);
    public Dictionary<AudioClip, FrictionSoundData> FrictionSounds { get; } = new(SoundsExpected);
    private const int SoundsExpected = 16;
    // One entry per surface kind, in the order they were made; each is updated once a frame.
    private readonly List<(GroundConfig Surface, WheelSoundData Data)> _tyres = new(SoundsExpected);
    public VehicleController? Vehicle { get; protected set; }
    public AudioClip? CurrentFrictionClip { get; private set; }
    public float LastCollisionTime { get; private set; }
    /// <summary>Impacts played so far (after throttling and visibility).</summary>
    public int ImpactsPlayed { get; private set; }
    public AudioClip? LastImpactClip { get; private set; }
    public float LastImpactVolume { get; private set; }

    protected override void OnStart()
    {
        Vehicle = GetComponentInParent<VehicleController>();
        if (Vehicle is null)
        {
            Log.Error($"[{Name}] VehicleSFX without VehicleController in parent");
            Enabled = false;
            return;
        }
        Vehicle.CollisionAction += PlayCollisionSound;
        Vehicle.CollisionStayAction += PlayCollisionStayAction;
        if (WheelsEffectSourceRef is not null) WheelsEffectSourceRef.Volume = 0f;
        if (FrictionEffectSourceRef is not null)
        {
            FrictionEffectSourceRef.Volume = 0f;
            if (FrictionEffectSourceRef.Clip is { } clip)
                FrictionSounds[clip] = new FrictionSoundData { Source = FrictionEffectSourceRef, LastFrictionTime = Time.Time };
            FrictionEffectSourceRef.Stop();
        }
        PrepareSources();
    }

    // The sources of every surface of the scene and every scrape clip are made now, not the first time a wheel
    // rolls onto the surface or the body scrapes along a wall in the middle of a drive.
    private void PrepareSources()
    {
        if (GroundDetection.Instance is { } grounds)
        {
            if (WheelSounds.Count == 0) WheelSounds.EnsureCapacity(grounds.Surfaces.Count + 1);
            for (var i = 0; i < grounds.Surfaces.Count; i++) TyreSoundOf(grounds.Surfaces[i]);
        }
        for (var i = 0; i < FrictionEvents.Count; i++) FrictionSoundOf(FrictionEvents[i].AudioClip);
        FrictionSoundOf(DefaultFrictionClip);
    }

    protected override void OnUpdate()
    {
        var vehicle = Vehicle;
        if (vehicle is null) return;
        GatherWheels(vehicle);
        UpdateSounds(vehicle.CurrentSpeed, Time.DeltaTime);
    }

    /// <summary>Tyre and scrape levels for this frame, from the wheels counted since the last one.</summary>
    internal void UpdateSounds(float speed, float frameTime)
    {
        var s = Math.Clamp(speed / FullSoundSpeed, 0f, 1f);
        var follow = Math.Clamp(frameTime * TyreVolumeRate, 0f, 1f);
        for (var i = 0; i < _tyres.Count; i++) UpdateTyre(_tyres[i].Surface, _tyres[i].Data, s, follow);
        UpdateScrapes(s);
    }

    protected override void OnDestroyed()
    {
        foreach (var data in WheelSounds.Values)
            if (data.Source.IsAlive()) data.Source.Stop();
        foreach (var data in FrictionSounds.Values)
            if (data.Source.IsAlive()) data.Source.Stop();
    }

    private void GatherWheels(VehicleController vehicle)
    {
        var wheels = vehicle.Wheels;
        for (var i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            if (!wheel.IsAlive() || wheel.IsDead || wheel.CurrentGroundConfig is not { } surface) continue;
            CountWheel(surface, wheel.SlipNormalized);
        }
    }

    /// <summary>One live wheel on <paramref name="surface"/> this frame; a surface the scene did not list gets its
    /// source here.</summary>
    internal void CountWheel(GroundConfig surface, float slipNormalized)
    {
        if (TyreSoundOf(surface) is not { } data) return;
        data.WheelsCount++;
        if (slipNormalized > data.Slip) data.Slip = slipNormalized;
    }

    private WheelSoundData? TyreSoundOf(GroundConfig surface)
    {
        if (WheelSounds.TryGetValue(surface, out var data)) return data;
        for (var i = 0; i < _tyres.Count; i++)
        {
            var kind = _tyres[i].Surface;
            if (ReferenceEquals(kind.IdleAudioClip, surface.IdleAudioClip) && ReferenceEquals(kind.SlipAudioClip, surface.SlipAudioClip))
            {
                data = _tyres[i].Data;
                break;
            }
        }
        if (data is null)
        {
            var source = AddTyreSource(surface);
            if (source is null) return null;
            data = new WheelSoundData { Source = source };
            _tyres.Add((surface, data));
        }
        WheelSounds.Add(surface, data);
        return data;
    }

    private AudioSource? AddTyreSource(GroundConfig surface)
    {
        var template = WheelsEffectSourceRef;
        if (!template.IsAlive()) return null;
        var source = template!.Object.AddComponent(CopyPlacement(template, new AudioSource { PlayOnEnable = template.PlayOnEnable }));
        source.Clip = surface.IdleAudioClip;
        source.Stop();
        source.Volume = 0f;
        return source;
    }

    private static void UpdateTyre(GroundConfig surface, WheelSoundData data, float s, float follow)
    {
        AudioClip? clip;
        float target;
        if (data.Slip >= SlipThreshold)
        {
            clip = surface.SlipAudioClip;
            target = Math.Clamp(data.Slip, 0f, 1f);
        }
        else
        {
            clip = surface.IdleAudioClip;
            target = s;
        }
        var source = data.Source;
        if (clip is not null && !ReferenceEquals(source.Clip, clip)) source.Clip = clip;
        if (s == 0f || data.WheelsCount == 0 || clip is null) target = 0f;
        var volume = source.Volume + (target - source.Volume) * follow;
        source.Volume = volume;
        source.Pitch = TyreMinPitch + TyrePitchRange * Math.Clamp(volume, 0f, 1f);
        data.Slip = 0f;
        data.WheelsCount = 0;
        if (volume < SilentVolume)
        {
            if (source.IsPlaying) source.Stop();
        }
        else if (!source.IsPlaying && source.Clip is not null) source.Play();
    }

    private void UpdateScrapes(float s)
    {
        var now = Time.Time;
        foreach (var data in FrictionSounds.Values)
        {
            var source = data.Source;
            if (!source.IsAlive() || !source.IsPlaying) continue;
            var elapsed = now - data.LastFrictionTime;
            if (elapsed > PlayFrictionTime)
            {
                source.Pitch = 0f;
                source.Volume = 0f;
                source.Stop();
                continue;
            }
            source.Pitch = ScrapeMinPitch + ScrapePitchRange * s;
            source.Volume = s * (1f - elapsed / PlayFrictionTime);
        }
    }

    /// <summary>A contact began: an impact, or a scrape when it only glances.</summary>
    public void PlayCollisionSound(VehicleController vehicle, Collision collision)
    {
        if (collision is null || collision.ContactCount == 0 || !vehicle.VehicleIsVisible) return;
        var colliderLayer = collision.Collider.Object.Layer;
        var layer = collision.Body.IsAlive() ? collision.Body!.Object.Layer : colliderLayer;
        var contact = collision.GetContact(0);
        PlayImpact(layer, colliderLayer, collision.RelativeVelocity, contact.Normal, contact.Point);
    }

    /// <summary>The impact work once the contact is read: throttling, glancing test, clip and volume.</summary>
    internal void PlayImpact(int bodyLayer, int colliderLayer, Vector3 relativeVelocity, Vector3 normal, Vector3 point) =>
        PlayImpact(bodyLayer, colliderLayer, relativeVelocity, normal, point, Vehicle?.CurrentSpeed ?? 0f);

    internal void PlayImpact(int bodyLayer, int colliderLayer, Vector3 relativeVelocity, Vector3 normal, Vector3 point, float vehicleSpeed)
    {
        var now = Time.Time;
        if (now - LastCollisionTime < MinTimeBetweenCollisions) return;
        LastCollisionTime = now;
        var magnitude = relativeVelocity.Length();
        var direction = magnitude > NoDirection ? relativeVelocity / magnitude : Vector3.Zero;
        if (Vector3.Dot(direction, normal) < GlancingDot)
        {
            PlayFrictionSound(colliderLayer, magnitude, vehicleSpeed);
            return;
        }
        var clip = GetClipForCollision(bodyLayer, magnitude, out var divider);
        if (clip is null) return;
        var template = WheelsEffectSourceRef ?? FrictionEffectSourceRef;
        LastImpactClip = clip;
        LastImpactVolume = ImpactVolume(magnitude, divider);
        AudioSource.PlayClipAtPoint(Host, clip, point, LastImpactVolume, template?.MinDistance ?? AudioSource.DefaultMinDistance);
        ImpactsPlayed++;
    }

    /// <summary>Volume of an impact at <paramref name="magnitude"/> m/s with its entry's divider.</summary>
    public static float ImpactVolume(float magnitude, float divider)
    {
        var d = Math.Clamp(divider, 0f, MaxMagnitudeDivider);
        return d > 0f ? Math.Clamp(magnitude / d, 0f, 1f) : 1f;
    }

    /// <summary>A contact continues: it scrapes.</summary>
    public void PlayCollisionStayAction(VehicleController vehicle, Collision collision)
    {
        if (collision is null) return;
        PlayFrictionSound(collision, collision.RelativeVelocity.Length());
    }

    public void PlayFrictionSound(Collision collision, float magnitude) =>
        PlayFrictionSound(collision.Collider.Object.Layer, magnitude);

    internal void PlayFrictionSound(int layer, float magnitude) => PlayFrictionSound(layer, magnitude, Vehicle?.CurrentSpeed ?? 0f);

    internal void PlayFrictionSound(int layer, float magnitude, float vehicleSpeed)
    {
        if (Vehicle is null || vehicleSpeed < MinScrapeSpeed) return;
        var clip = GetClipForFriction(layer, magnitude);
        CurrentFrictionClip = clip;
        if (clip is null) return;
        if (FrictionSoundOf(clip) is not { } data) return;
        if (!data.Source.IsPlaying) data.Source.Play();
        data.LastFrictionTime = Time.Time;
    }

    private FrictionSoundData? FrictionSoundOf(AudioClip? clip)
    {
        if (clip is null) return null;
        if (FrictionSounds.TryGetValue(clip, out var data)) return data;
        var template = FrictionEffectSourceRef;
        if (!template.IsAlive()) return null;
        var source = template!.Object.AddComponent(CopyPlacement(template, new AudioSource()));
        source.Clip = clip;
        data = new FrictionSoundData { Source = source };
        FrictionSounds.Add(clip, data);
        return data;
    }

    public AudioClip? GetClipForCollision(int layer, float collisionMagnitude, out float magnitudeDivider)
    {
        for (var i = 0; i < CollisionEvents.Count; i++)
        {
            var e = CollisionEvents[i];
            if (!Matches(e, layer, collisionMagnitude)) continue;
            magnitudeDivider = float.IsPositiveInfinity(e.MaxMagnitudeCollision) ? DefaultMagnitudeDivider : e.MaxMagnitudeCollision;
            return e.AudioClip;
        }
        magnitudeDivider = DefaultMagnitudeDivider;
        return DefaultCollisionClip;
    }

    public AudioClip? GetClipForFriction(int layer, float collisionMagnitude)
    {
        for (var i = 0; i < FrictionEvents.Count; i++)
            if (Matches(FrictionEvents[i], layer, collisionMagnitude)) return FrictionEvents[i].AudioClip;
        return DefaultFrictionClip;
    }

    private static bool Matches(in ColissionEvent e, int layer, float magnitude) =>
        e.CollisionMask.LayerInMask(layer) && e.MinMagnitudeCollision <= magnitude && magnitude < e.MaxMagnitudeCollision;

    // A looping, 3-D template must give looping, 3-D copies: a tyre or scrape loop that stops at its clip's end
    // restarts a frame later with a click.
    private static AudioSource CopyPlacement(AudioSource template, AudioSource copy)
    {
        copy.SpatialBlend = template.SpatialBlend;
        copy.Loop = template.Loop;
        copy.MinDistance = template.MinDistance;
        copy.MaxDistance = template.MaxDistance;
        copy.Rolloff = template.Rolloff;
        return copy;
    }
}
