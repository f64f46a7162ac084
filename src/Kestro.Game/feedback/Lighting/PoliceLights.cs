using Kestro;
using Kestro.Engine;

/// <summary>The light bar and siren of an emergency vehicle: red and blue lights flashed in a fixed twelve-step
/// pattern (red twice, blue twice, a pause) and a siren clip chosen at random.</summary>
public class PoliceLights : Component
{
    /// <summary>Steps in one cycle of the pattern.</summary>
    public const int PatternSteps = 12;

    /// <summary>Light bar and siren switched on.</summary>
    public bool activeLight = true;
    /// <summary>Steps of the pattern per second (one step lasts 0.05 s by default).</summary>
    public float time = 20f;
    public AudioSource? policeAudioSource;
    public AudioClip[] policeAudioClips = Array.Empty<AudioClip>();
    public Light[] RedLights = Array.Empty<Light>();
    public Light[] BlueLights = Array.Empty<Light>();
    /// <summary>Draws the siren clip; seedable for repeatable runs.</summary>
    [NotCopied] public RandomSource Random = new();

    /// <summary>Time left in the current step, in steps.</summary>
    public float timer { get; private set; }
    /// <summary>Current step, 1 to 12 (0 before the first).</summary>
    public int lightNum { get; private set; }

    protected override void OnCreate()
    {
        if (policeAudioClips.Length == 0 || policeAudioSource is null) return;
        policeAudioSource.Clip = RandomClip();
        // The source may not be live yet at creation: it starts when it is (and the frame step starts it otherwise).
        policeAudioSource.PlayOnEnable = true;
    }

    private AudioClip RandomClip() => policeAudioClips[Random.Range(0, policeAudioClips.Length)];

    protected override void OnUpdate()
    {
        if (!activeLight)
        {
            if (policeAudioSource is { Mute: false } source)
            {
                if (policeAudioClips.Length > 0) source.Clip = RandomClip();
                source.Mute = true;
            }
            SetAll(RedLights, false);
            SetAll(BlueLights, false);
            return;
        }
        timer = GameMath.MoveTowards(timer, 0f, Time.DeltaTime * time);
        if (timer <= 0f)
        {
            timer = 1f;
            lightNum = lightNum >= PatternSteps ? 1 : lightNum + 1;
        }
        if (policeAudioSource is { } siren)
        {
            siren.Mute = false;
            if (!siren.IsPlaying && siren.Clip is not null) siren.Play();
        }
        ApplyStep(lightNum);
    }

    private void ApplyStep(int step)
    {
        switch (step)
        {
            case 1:
            case 3:
                SetAll(RedLights, true);
                SetAll(BlueLights, false);
                break;
            case 5:
            case 7:
                SetAll(BlueLights, true);
                SetAll(RedLights, false);
                break;
            case 2:
            case 4:
            case 6:
            case 8:
                SetAll(RedLights, false);
                SetAll(BlueLights, false);
                break;
        }
    }

    /// <summary>A light of the bar shows with its object: the light source and the glowing lens on it.</summary>
    private static void SetAll(Light[] lights, bool on)
    {
        for (var i = 0; i < lights.Length; i++)
            if (lights[i].IsAlive() && lights[i].Object.ActiveSelf != on) lights[i].Object.SetActive(on);
    }
}
