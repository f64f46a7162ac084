using Kestro.Engine;

namespace Kestro.Content.ChaseCamera;

/// <summary>Rain or snow that falls around the camera: particles born in a box above and ahead of the view, falling
/// with a little drift. Switched on and off by activating its object (the weather of a level).</summary>
public sealed class WeatherFall : Component
{
    /// <summary>Particles born per second.</summary>
    public float Rate = 400f;
    public float FallSpeed = 14f;
    public float Drift = 1f;
    public float Size = 0.05f;
    public float Lifetime = 1.6f;
    public Color Colour = new(0.75f, 0.8f, 0.9f, 0.6f);
    /// <summary>Half size of the box the particles are born in, around a point ahead of the camera (m).</summary>
    public Vector3 HalfBox = new(12f, 2f, 14f);
    public Vector3 BoxOffset = new(0f, 9f, 10f);

    /// <summary>Draws where the flakes are born; null until first used, then split from the host's source.</summary>
    [NotCopied] public RandomSource? Random;
    private ParticleSystem? _particles;
    private float _owed;

    protected override void OnStart() => _particles = GetComponent<ParticleSystem>();

    protected override void OnUpdate()
    {
        if (_particles is null) return;
        _owed += Rate * Time.DeltaTime;
        var centre = Object.TransformPoint(BoxOffset);
        var random = Random ??= Host.Random.Split();
        for (; _owed >= 1f; _owed -= 1f)
        {
            var p = centre + new Vector3(random.Range(-HalfBox.X, HalfBox.X), random.Range(-HalfBox.Y, HalfBox.Y), random.Range(-HalfBox.Z, HalfBox.Z));
            var v = new Vector3(random.Range(-Drift, Drift), -FallSpeed, random.Range(-Drift, Drift));
            if (!_particles.Emit(p, v, Size, Lifetime, Colour)) { _owed = 0f; break; }
        }
    }

    /// <summary>Adds the rig's two weather objects under <paramref name="view"/>, both off: "HR_Rain" and "DropsSnow".</summary>
    public static void AddTo(SceneObject view)
    {
        Add(view, "HR_Rain", new WeatherFall());
        Add(view, "DropsSnow", new WeatherFall
        {
            Rate = 160f, FallSpeed = 2.2f, Drift = 0.8f, Size = 0.09f, Lifetime = 6f,
            Colour = new Color(1f, 1f, 1f, 0.9f), HalfBox = new Vector3(14f, 3f, 16f), BoxOffset = new Vector3(0f, 6f, 10f),
        });
    }

    private static void Add(SceneObject view, string name, WeatherFall fall)
    {
        var node = new SceneObject(name, view);
        node.AddComponent(new ParticleSystem { EmissionRate = 0f, StartSize = fall.Size, StartLifetime = fall.Lifetime, MaxParticles = 2000, EndSizeScale = 1f, GravityModifier = 0f });
        node.AddComponent(fall);
        node.SetActive(false);
    }
}
