using BenchmarkDotNet.Attributes;
using Kestro.Content.Sounds;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>Mixing one device buffer of the game's own sounds: engines from idle to the limiter, tyres on every
/// surface, scrapes, turbos, the music, with impacts and backfires starting on top. A buffer of 2,048 frames is
/// 46.4 ms of sound; the budget is 5 % of one core, 2.32 ms a buffer.</summary>
[MemoryDiagnoser]
public class GameSoundMixBenchmarks
{
    private const int Frames = 2048;
    private readonly float[] _buffer = new float[Frames * 2];
    private AudioMixer _mixer = null!;
    private VoiceHandle[] _voices = null!;
    private VoiceSettings[] _settings = null!;
    private AudioClip[] _shots = null!;
    private int _shot;

    [Params(32)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer(AudioMixer.DefaultSampleRate, voiceCount: 64);
        AudioClip[] loops =
        {
            EngineSounds.Clip(EngineCharacter.SmallFour), EngineSounds.Clip(EngineCharacter.BigV8), EngineSounds.Clip(EngineCharacter.TurboFour),
            EngineSounds.Clip(EngineCharacter.Diesel), EngineSounds.Clip(EngineCharacter.Supercar),
            TyreSounds.AsphaltRoll, TyreSounds.AsphaltSqueal, TyreSounds.GravelRoll, TyreSounds.GrassSlip, TyreSounds.SnowRoll,
            CarEffectSounds.MetalScrape, CarEffectSounds.TurboWhistle, CarEffectSounds.BoostRoar, MusicLoops.Clip(MusicLoops.Drive),
        };
        _shots = new[] { CarEffectSounds.HeavyImpact, CarEffectSounds.LightImpact, CarEffectSounds.BackFires[0], CarEffectSounds.TurboBlowOff };
        _voices = new VoiceHandle[Voices];
        _settings = new VoiceSettings[Voices];
        for (var v = 0; v < Voices; v++)
        {
            // Engines span idle to limiter (pitch 0.3 to 2.4); the rest sit near their own rate.
            var clip = loops[v % loops.Length];
            var pitch = v % loops.Length < 5 ? 0.3f + 2.1f * v / Voices : 0.7f + 0.5f * (v % 3) / 2f;
            _settings[v] = new VoiceSettings { Loop = true, Pitch = pitch, Volume = 0.2f, Pan = (v % 5 - 2) * 0.3f };
            _voices[v] = _mixer.Start(clip, _settings[v]);
        }
    }

    [Benchmark(Description = "Mix 2048 frames of the game's sounds")]
    public void Mix()
    {
        for (var v = 0; v < _voices.Length; v++) _mixer.Update(_voices[v], _settings[v]);
        _mixer.Start(_shots[_shot++ % _shots.Length], new VoiceSettings { Volume = 0.5f }, oneShot: true);
        _mixer.Mix(_buffer);
    }
}
