using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Effects;

/// <summary>Fits a car with its visual effects: skid trails, collision sparks and dust, exhaust, boost flames,
/// backfires and engine smoke, placed from the car's model, and skid-mark layers on its wheels.</summary>
public static class VehicleEffects
{
    public const string EffectsName = "Effects";
    /// <summary>Layers whose hits strike sparks: static world, vehicles, road, obstacles, props, buildings, loose parts, hazards.</summary>
    public const int HardLayers = (1 << 0) | (1 << 8) | (1 << 10) | (1 << 12) | (1 << 13) | (1 << 15) | (1 << 16) | (1 << 17);
    /// <summary>Walls, barriers and the road: a body dragged along them sparks even without an impact.</summary>
    public const int ScrapeLayers = (1 << 0) | (1 << 10) | (1 << 12) | (1 << 15) | (1 << 17);
    /// <summary>Terrain: hits throw earth.</summary>
    public const int SoftLayers = 1 << 11;
    /// <summary>Impact strengths (m/s along the contact normal) where light sparks, heavy sparks and earth begin.</summary>
    public const float LightImpact = 1.5f, HeavyImpact = 6f, GroundImpact = 2f;
    /// <summary>Sparks of one scrape burst (a scrape plays a burst every few physics steps).</summary>
    private const int ScrapeSparks = 7;
    /// <summary>A wheel lays one trail while it slides and leaves a few fading behind it when it grips and slides again.</summary>
    private const int TrailsMadeAtStartPerWheel = 6;
    /// <summary>Tail pipe: share of the width off the centre line, height above the sill, and its droop (down per metre back).</summary>
    private const float PipeSideShare = 0.3f, PipeHeight = 0.12f, PipeDroop = 0.12f;
    /// <summary>Where the engine smoke comes from: share of the front overhang ahead of the front axle, height above the belt line.</summary>
    private const float EngineAheadShare = 0.3f, EngineAboveBelt = 0.12f;

    /// <summary>Adds the effects to <paramref name="car"/>, built from <paramref name="spec"/>.</summary>
    public static CarVFX Attach(CarController car, CarModelSpec spec)
    {
        var root = new SceneObject(EffectsName, car.Object);
        var vfx = new CarVFX { TrailRef = EffectTemplates.SkidTrail(root), TrailsMadeAtStartPerWheel = TrailsMadeAtStartPerWheel };

        var hits = new SceneObject("Collision Effects", root);
        var heavy = EffectTemplates.Sparks(hits, "Heavy Sparks", heavy: true);
        var light = EffectTemplates.Sparks(hits, "Light Sparks", heavy: false);
        var scrape = EffectTemplates.Sparks(hits, "Scrape Sparks", heavy: false, burst: ScrapeSparks);
        var earth = EffectTemplates.DirtBurst(hits);
        vfx.DefaultCollisionParticles = EffectTemplates.KnockPuff(hits);
        vfx.CollisionParticlesList.Add(Entry(heavy, HardLayers, HeavyImpact, float.PositiveInfinity));
        vfx.CollisionParticlesList.Add(Entry(light, HardLayers, LightImpact, HeavyImpact));
        vfx.CollisionParticlesList.Add(Entry(scrape, ScrapeLayers, 0f, LightImpact));
        vfx.CollisionParticlesList.Add(Entry(earth, SoftLayers, GroundImpact, float.PositiveInfinity));

        var rearZ = -(spec.Wheelbase * 0.5f + spec.RearOverhang);
        var pipe = new SceneObject("Tail Pipe", root)
        {
            LocalPosition = new Vector3(spec.Width * PipeSideShare, spec.GroundClearance + PipeHeight, rearZ),
            // Particles leave along the object's up axis: out of the back of the car, drooping a little.
            LocalRotation = Rotations.FromToRotation(Vector3.UnitY, Vector3.Normalize(new Vector3(0f, -PipeDroop, -1f))),
        };
        vfx.ExhaustParticles.Add(EffectTemplates.Exhaust(pipe));
        vfx.BoostParticles.Add(EffectTemplates.BoostFlame(pipe, core: true));
        vfx.BoostParticles.Add(EffectTemplates.BoostFlame(pipe, core: false));
        vfx.BackFireParticles.Add(EffectTemplates.BackfireFlash(pipe));
        vfx.BackFireParticles.Add(EffectTemplates.BackfirePuff(pipe));

        var bay = new SceneObject("Engine Bay", root)
        {
            LocalPosition = new Vector3(0f, spec.BeltHeight + EngineAboveBelt, spec.Wheelbase * 0.5f + spec.FrontOverhang * EngineAheadShare),
        };
        vfx.EngineHealth75Particles = EffectTemplates.EngineSmoke(bay, 75);
        vfx.EngineHealth50Particles = EffectTemplates.EngineSmoke(bay, 50);
        vfx.EngineHealth25Particles = EffectTemplates.EngineSmoke(bay, 25);

        root.AddComponent(vfx);
        // Copies of the car (a reset, a switch) arrive after the scene fitted its wheels, so they bring their own.
        foreach (var wheel in car.Wheels) wheel.Object.AddComponent<WheelSkidmarks>();
        return vfx;
    }

    private static VehicleVFX.CollissionParticles Entry(ParticleSystem particles, int layers, float min, float max) => new()
    {
        Particles = particles, CollisionLayer = layers, MinMagnitudeCollision = min, MaxMagnitudeCollision = max,
    };
}
