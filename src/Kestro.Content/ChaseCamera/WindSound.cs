using Kestro.Engine;

// Not Kestro.Content.Camera: a namespace of that name would hide the engine's Camera type from all content code.
namespace Kestro.Content.ChaseCamera;

/// <summary>The rushing-air loop the chase camera fades in with speed: band-limited noise with slow gusts.</summary>
public static class WindSound
{
    public const string ClipName = "camera-wind";
    public const int SampleRate = AudioMixer.DefaultSampleRate;
    public const float LoopSeconds = 2f;
    /// <summary>Upper edge of the rush (Hz); two poles for a soft roll-off.</summary>
    private const float LowPassHz = 700f;
    /// <summary>Lower edge (Hz): takes out the rumble a speaker cannot carry anyway.</summary>
    private const float HighPassHz = 120f;
    /// <summary>Gust swells per loop; whole numbers keep the loop seamless.</summary>
    private const int SlowGustsPerLoop = 2, FastGustsPerLoop = 5;
    private const float GustBase = 0.7f, SlowGustDepth = 0.2f, FastGustDepth = 0.1f;
    private const float PeakLevel = 0.5f;
    private const int NoiseSeed = 1931;

    private static readonly Lazy<AudioClip> Shared = new(Create);

    /// <summary>The clip every rig shares.</summary>
    public static AudioClip Clip => Shared.Value;

    /// <summary>Synthesises the loop. The noise repeats every loop and the filters run one loop to settle before the
    /// kept one, so the last sample flows into the first.</summary>
    public static AudioClip Create()
    {
        var frames = (int)(LoopSeconds * SampleRate);
        var random = new RandomSource(NoiseSeed);
        var noise = new float[frames];
        for (var i = 0; i < frames; i++) noise[i] = random.Range(-1f, 1f);

        var lowA = OnePoleCoefficient(LowPassHz);
        var highA = OnePoleCoefficient(HighPassHz);
        float low1 = 0f, low2 = 0f, rumble = 0f;
        var data = new float[frames];
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < frames; i++)
            {
                low1 += (noise[i] - low1) * lowA;
                low2 += (low1 - low2) * lowA;
                rumble += (low2 - rumble) * highA;
                data[i] = low2 - rumble;
            }

        var peak = 0f;
        for (var i = 0; i < frames; i++)
        {
            var phase = MathF.Tau * i / frames;
            data[i] *= GustBase + SlowGustDepth * MathF.Sin(SlowGustsPerLoop * phase) + FastGustDepth * MathF.Sin(FastGustsPerLoop * phase + 1f);
            peak = MathF.Max(peak, MathF.Abs(data[i]));
        }
        var gain = peak > 0f ? PeakLevel / peak : 0f;
        return AudioClip.Generate(ClipName, frames, SampleRate, i => data[i] * gain);
    }

    /// <summary>Smoothing factor of a one-pole filter with its corner at <paramref name="hz"/>.</summary>
    private static float OnePoleCoefficient(float hz) => 1f - MathF.Exp(-MathF.Tau * hz / SampleRate);
}
