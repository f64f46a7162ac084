using Kestro.Engine;

namespace Kestro;

/// <summary>A car's own effects on top of <see cref="VehicleVFX"/>: exhaust smoke under load, boost flames, backfire
/// bursts and engine smoke in three stages as the engine's health falls.</summary>
public class CarVFX : VehicleVFX
{
    /// <summary>Exhaust smokes from this engine load up.</summary>
    public const float MinExhaustLoad = 0.1f;
    /// <summary>Engine health (share of the intact engine) at or below which each smoke stage shows.</summary>
    public const float Stage75Health = 0.75f, Stage50Health = 0.5f, Stage25Health = 0.25f;

    public List<ParticleSystem> ExhaustParticles = new();
    public List<ParticleSystem> BackFireParticles = new();
    public List<ParticleSystem> BoostParticles = new();
    /// <summary>Light smoke of an engine at 50..75 % health.</summary>
    public ParticleSystem? EngineHealth75Particles;
    /// <summary>Heavy smoke of an engine at 50 % health or less.</summary>
    public ParticleSystem? EngineHealth50Particles;
    /// <summary>Black smoke and fire of an engine at 25 % health or less (burns along with the 50 stage).</summary>
    public ParticleSystem? EngineHealth25Particles;

    public CarController Car { get; private set; } = null!;

    private DamageableObject? _engine;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsReady) return;
        if (Vehicle is not CarController car)
        {
            Log.Error($"[{Object.Name}] VehicleVFX without VehicleController in parent");
            Enabled = false;
            return;
        }
        Car = car;
        Hide(EngineHealth75Particles);
        Hide(EngineHealth50Particles);
        Hide(EngineHealth25Particles);
        if (car.EngineDamageableObject.IsAlive())
        {
            _engine = car.EngineDamageableObject;
            _engine!.OnChangeHealthAction += OnEngineHealthChanged;
        }
        car.BackFireAction += OnBackFire;
    }

    public override void UpdateEffects()
    {
        base.UpdateEffects();
        if (Car is null) return;
        if (Car.EngineLoad >= MinExhaustLoad) EmitOne(ExhaustParticles);
        if (Car.InBoost && Car.CurrentAcceleration > 0f) EmitOne(BoostParticles);
    }

    /// <summary>Shows the smoke stages that match the engine's health now.</summary>
    private void OnEngineHealthChanged(float change)
    {
        if (!_engine.IsAlive()) return;
        var h = _engine!.HealthPercent;
        Show(EngineHealth75Particles, h > Stage50Health && h <= Stage75Health);
        Show(EngineHealth50Particles, h <= Stage50Health);
        Show(EngineHealth25Particles, h <= Stage25Health);
    }

    private void OnBackFire() => EmitOne(BackFireParticles);

    private static void EmitOne(List<ParticleSystem> systems)
    {
        for (var i = 0; i < systems.Count; i++)
            if (systems[i].IsAlive() && systems[i].IsActiveAndEnabled) systems[i].Emit(1);
    }

    // Hidden until the engine is hurt, mid-drive: the smoke's systems (and the fire below them) have their stores made now.
    private static void Hide(ParticleSystem? effect)
    {
        if (!effect.IsAlive()) return;
        var systems = effect!.Object.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        for (var i = 0; i < systems.Count; i++) systems[i].Prepare();
        Show(effect, false);
    }

    private static void Show(ParticleSystem? effect, bool shown)
    {
        if (effect.IsAlive() && effect!.Object.ActiveSelf != shown) effect.Object.SetActive(shown);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_engine.IsAlive()) _engine!.OnChangeHealthAction -= OnEngineHealthChanged;
        if (Car is not null && Car.IsAlive()) Car.BackFireAction -= OnBackFire;
    }
}
