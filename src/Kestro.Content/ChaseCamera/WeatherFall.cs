using Kestro.Engine;

namespace Kestro.Content.ChaseCamera;

/// <summary>Rain or snow that falls around the camera: particles born in a box above and ahead of the view, falling
/// with a little drift. Switched on and off by activating its object (the weather of a level).</summary>
public sealed class WeatherFall : Component
{
    /// <summary>Particles born per second.</summary>
    public float Rate = 1000f;
    public float FallSpeed = 16f;
    public float Drift = 1f;
    public float Size = 0.045f;
    public float Lifetime = 0.5f;
    public Color Colour = new(0.78f, 0.83f, 0.92f, 0.55f);
    /// <summary>Rain streaks along its fall; snow stays round.</summary>
    public bool Streaks = true;
    /// <summary>Half size of the box the particles are born in, around a point ahead of the camera (m). Kept close to
    /// the camera: the quality level allows few live particles, and only near ones read as weather.</summary>
    public Vector3 HalfBox = new(6f, 2f, 7f);
    public Vector3 BoxOffset = new(0f, 5f, 6f);

    private const float RainStreakSeconds = 0.035f;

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
            Rate = 170f, FallSpeed = 2.2f, Drift = 0.9f, Size = 0.11f, Lifetime = 3f, Streaks = false,
            Colour = new Color(1f, 1f, 1f, 0.95f), HalfBox = new Vector3(8f, 2.5f, 9f), BoxOffset = new Vector3(0f, 4f, 7f),
        });
    }

    private static void Add(SceneObject view, string name, WeatherFall fall)
    {
        var node = new SceneObject(name, view);
        node.AddComponent(new ParticleSystem
        {
            EmissionRate = 0f, StartSize = fall.Size, StartLifetime = fall.Lifetime, MaxParticles = 2000, EndSizeScale = 1f, GravityModifier = 0f,
            RenderMode = fall.Streaks ? ParticleRenderMode.Stretched : ParticleRenderMode.Billboard, LengthScale = RainStreakSeconds,
        });
        node.AddComponent(fall);
        node.SetActive(false);
    }
}
