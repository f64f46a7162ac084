using BenchmarkDotNet.Attributes;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>The audio system's share of a frame without a device: 40 moving 3-D sources with one-shots now and then
/// and the listener on a moving object. Measures the per-frame source sync and silent advance; allocation must be zero.</summary>
[MemoryDiagnoser]
public class AudioSystemBenchmarks
{
    private const int Sources = 40;
    private EngineHost _host = null!;
    private AudioSource[] _sources = null!;
    private AudioClip _shot = null!;
    private SceneObject _ears = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        const int rate = AudioMixer.DefaultSampleRate;
        _host = new EngineHost(new EngineOptions { FixedFrameTime = 0.02f });
        _ears = _host.ActiveScene.Create("Ears");
        _ears.AddComponent<AudioListener>();
        var engine = AudioClip.Generate("engine", rate, rate, i => 0.2f * MathF.Sin(MathF.Tau * 80 * i / rate));
        _shot = AudioClip.Generate("shot", rate / 20, rate, i => 0.3f * MathF.Exp(-i * 0.002f));
        _sources = new AudioSource[Sources];
        for (var i = 0; i < Sources; i++)
        {
            var obj = _host.ActiveScene.Create($"Car{i}");
            obj.Position = new Vector3(i * 3f, 0f, 20f);
            var s = obj.AddComponent<AudioSource>();
            s.Clip = engine;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.Play();
            _sources[i] = s;
        }
        for (var i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Frame with 40 3-D sources")]
    public void Frame()
    {
        _frame++;
        _ears.Position = new Vector3(MathF.Sin(_frame * 0.01f) * 10f, 1f, 0f);
        for (var i = 0; i < _sources.Length; i++) _sources[i].Pitch = 1f + 0.5f * MathF.Sin(_frame * 0.02f + i);
        if (_frame % 10 == 0) _sources[_frame % Sources].PlayOneShot(_shot);
        _host.RunFrame(0.02f);
    }
}
