using Kestro.Engine;

namespace Kestro.Content.Scenes.Sandbox;

/// <summary>The sound corner: an engine hum circling the listener with a pitch that rises and falls, and a click
/// played every so often at a fixed world point.</summary>
public static class SandboxAudio
{
    private const int SampleRate = AudioMixer.DefaultSampleRate;
    /// <summary>The hum's fundamental; a whole number of cycles per second keeps the one-second loop seamless.</summary>
    private const int HumFundamentalHz = 40;
    private static readonly float[] HumHarmonics = { 1f, 0.6f, 0.45f, 0.3f, 0.15f, 0.1f };
    private const float HumLevel = 0.3f;
    private const float ClickSeconds = 0.03f;
    private const float ClickToneHz = 2200f;
    /// <summary>How fast the click dies away (per second).</summary>
    private const float ClickDecay = 150f;
    private const int ClickNoiseSeed = 7;
    private static readonly Vector3 ListenerPosition = new(0f, 1.6f, -8f);
    private static readonly Vector3 ClickPoint = new(3f, 1f, -4f);

    public static void Build(SceneBuildContext ctx)
    {
        var listener = ctx.Create("Audio Listener");
        listener.Position = ListenerPosition;
        listener.LookAt(Vector3.Zero);
        listener.AddComponent<AudioListener>();

        var hum = ctx.Create("Engine Hum");
        var source = hum.AddComponent<AudioSource>();
        source.Clip = EngineHum();
        source.Loop = true;
        source.Volume = 1f;
        source.SpatialBlend = 0.7f;
        source.MinDistance = 3f;
        source.MaxDistance = 60f;
        source.PlayOnEnable = true;
        hum.AddComponent<HumDriver>();

        ctx.Create("Clicker").AddComponent(new Clicker { Clip = Click(), Point = ClickPoint });
    }

    /// <summary>A sum of harmonics of a low fundamental: a steady engine-like drone.</summary>
    public static AudioClip EngineHum()
    {
        var norm = 0f;
        foreach (var h in HumHarmonics) norm += h;
        return AudioClip.Generate("sandbox-engine-hum", SampleRate, SampleRate, i =>
        {
            var t = i / (float)SampleRate;
            var sum = 0f;
            for (var h = 0; h < HumHarmonics.Length; h++) sum += HumHarmonics[h] * MathF.Sin(MathF.Tau * HumFundamentalHz * (h + 1) * t);
            return HumLevel * sum / norm;
        });
    }

    /// <summary>A short bright tick with a little noise, fading fast.</summary>
    public static AudioClip Click()
    {
        var random = new RandomSource(ClickNoiseSeed);
        var frames = (int)(ClickSeconds * SampleRate);
        return AudioClip.Generate("sandbox-click", frames, SampleRate, i =>
        {
            var t = i / (float)SampleRate;
            var tone = MathF.Sin(MathF.Tau * ClickToneHz * t);
            var noise = random.Range(-1f, 1f);
            return MathF.Exp(-ClickDecay * t) * (0.7f * tone + 0.3f * noise);
        });
    }
}

/// <summary>Swings the hum's pitch up and down like an engine revving, and carries it round a circle so the pan moves.</summary>
public sealed class HumDriver : Component
{
    public float LowPitch = 0.8f;
    public float HighPitch = 2.2f;
    public float RevSeconds = 6f;
    public float OrbitRadius = 6f;
    public float OrbitSeconds = 10f;
    public float OrbitHeight = 0.5f;
    private AudioSource? _source;

    protected override void OnStart() => _source = GetComponent<AudioSource>();

    protected override void OnUpdate()
    {
        var t = Time.Time;
        var rev = 0.5f + 0.5f * MathF.Sin(MathF.Tau * t / RevSeconds);
        if (_source is not null) _source.Pitch = LowPitch + (HighPitch - LowPitch) * rev;
        var angle = MathF.Tau * t / OrbitSeconds;
        Object.Position = new Vector3(MathF.Sin(angle) * OrbitRadius, OrbitHeight, MathF.Cos(angle) * OrbitRadius);
    }
}

/// <summary>Plays its clip at a world point every <see cref="IntervalSeconds"/>.</summary>
public sealed class Clicker : Component
{
    public AudioClip? Clip;
    public Vector3 Point;
    public float IntervalSeconds = 1.5f;
    public float Volume = 1f;

    protected override void OnStart() => InvokeRepeating(Click, IntervalSeconds, IntervalSeconds);

    private void Click()
    {
        if (Clip is not null) AudioSource.PlayClipAtPoint(Host, Clip, Point, Volume);
    }
}
