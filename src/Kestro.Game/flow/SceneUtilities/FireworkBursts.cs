using Kestro.Engine;

/// <summary>One firework of the finish: while active it fires a burst of sparks from its particle system every
/// <see cref="Interval"/> seconds, the first as soon as it is shown.</summary>
public sealed class FireworkBursts : Component
{
    /// <summary>Sparks per burst.</summary>
    public int SparksPerBurst = 60;
    /// <summary>Seconds between bursts.</summary>
    public float Interval = 1.2f;

    private ParticleSystem? _sparks;
    private float _untilNext;

    protected override void OnEnabled()
    {
        _sparks ??= GetComponent<ParticleSystem>();
        if (_sparks is null) { Log.Error($"[{Object.Name}] FireworkBursts without ParticleSystem"); Enabled = false; return; }
        _untilNext = 0f;
    }

    protected override void OnUpdate()
    {
        if (_sparks is null) return;
        _untilNext -= Time.FrameDeltaTime;
        if (_untilNext > 0f) return;
        _untilNext = Interval;
        _sparks.Emit(SparksPerBurst);
    }

    /// <summary>A hidden firework at <paramref name="position"/> (under <paramref name="parent"/>) in <paramref name="color"/>,
    /// ready for <see cref="WinCrackerScript.WinCrackerParticle"/>.</summary>
    public static SceneObject Create(string name, SceneObject parent, Vector3 position, Color color)
    {
        var firework = new SceneObject(name, parent) { LocalPosition = position };
        firework.AddComponent(new ParticleSystem
        {
            PlayOnStart = false, StartColor = color, StartSpeed = SparkSpeed, StartSize = SparkSize, StartLifetime = SparkLifetime,
            ConeAngle = SparkCone, GravityModifier = SparkGravity, EndSizeScale = SparkEndScale, Additive = true, MaxParticles = SparkBudget,
        });
        firework.AddComponent<FireworkBursts>();
        firework.SetActive(false);
        return firework;
    }

    private const float SparkSpeed = 9f, SparkSize = 0.18f, SparkLifetime = 1.4f, SparkCone = 75f, SparkGravity = 0.35f, SparkEndScale = 0.3f;
    private const int SparkBudget = 240;
}
