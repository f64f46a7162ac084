/*
 * Times the mixer alone, without a host or an audio device. Setup starts the looping voices once
 * and keeps their handles. Each Mix then updates those voices, starts one more shot and renders
 * into the same reused buffer, so playback positions advance from call to call.
 */
using BenchmarkDotNet.Attributes;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>Mixing one device buffer (2,048 stereo frames, 46 ms of sound) with a busy scene's worth of voices:
/// looping engines at odd pitches, stereo ambience and one-shots. Allocation must stay at zero.</summary>
[MemoryDiagnoser]
public class AudioMixerBenchmarks
{
    private const int Frames = 2048;
    /// <summary>
    /// Two floats per frame, left and right interleaved.
    /// </summary>
    private readonly float[] _buffer = new float[Frames * 2];
    private AudioMixer _mixer = null!;
    private VoiceHandle[] _voices = null!;
    private AudioClip _shot = null!;

    [Params(8, 32)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        const int rate = AudioMixer.DefaultSampleRate;
        // 64 voices leave room for the 32 loops of the larger case plus the one-shots that
        // overlap.
        _mixer = new AudioMixer(rate, voiceCount: 64);
        // One second of 80 Hz holds 80 whole cycles, so the loop joins without a click.
        var engine = AudioClip.Generate("engine", rate, rate, i => 0.2f * MathF.Sin(MathF.Tau * 80 * i / rate));
        var stereo = new float[rate * 2];
        for (var i = 0; i < rate; i++) { stereo[2 * i] = 0.1f * MathF.Sin(i * 0.01f); stereo[2 * i + 1] = 0.1f * MathF.Cos(i * 0.013f); }
        var ambience = new AudioClip("ambience", stereo, 2, 22_050);
        _shot = AudioClip.Generate("shot", rate / 10, rate, i => 0.3f * MathF.Exp(-i * 0.001f));
        _voices = new VoiceHandle[Voices];
        for (var v = 0; v < Voices; v++)
        {
            // Every fourth voice is stereo: 2 of 8, or 8 of 32.
            var clip = v % 4 == 3 ? ambience : engine;
            _voices[v] = _mixer.Start(clip, new VoiceSettings { Loop = true, Pitch = 0.7f + 0.05f * v, Volume = 0.3f, Pan = (v % 5 - 2) * 0.4f });
        }
    }

    [Benchmark(Description = "Mix 2048 frames")]
    public void Mix()
    {
        // The values repeat those from Setup, so this loop adds the cost of updating voices
        // without changing the sound. Keep both formulas alike.
        for (var v = 0; v < _voices.Length; v++)
            _mixer.Update(_voices[v], new VoiceSettings { Loop = true, Pitch = 0.7f + 0.05f * v, Volume = 0.3f, Pan = (v % 5 - 2) * 0.4f });
        _mixer.Start(_shot, new VoiceSettings { Volume = 0.5f }, oneShot: true);
        _mixer.Mix(_buffer);
    }
}
