/*
 * Times three kinds of CPU work by calling the mesh, renderer and particle code directly, without
 * running a frame. Setup builds one host and scene, and the benchmarks work on what it left in the
 * fields. Nothing is reset between invocations, so the moved vertex and the particles' ages carry
 * over from one call to the next.
 */
using BenchmarkDotNet.Attributes;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>The CPU side of rendering: editing a dentable mesh, culling renderers against the camera, simulating particles.</summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private const int Renderers = 1000;
    private const int DentDivisions = 40; // about 10,000 vertices, a car body's worth
    private EngineHost _host = null!;
    private Mesh _dentMesh = null!;
    private MeshRenderer[] _renderers = null!;
    private ParticleSystem _particles = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { FixedFrameTime = 0.02f });
        var scene = _host.ActiveScene;
        var cam = scene.Create("Camera");
        cam.AddComponent(new Camera());
        _dentMesh = MeshShapes.Box(new Vector3(2f, 1.2f, 4.5f), DentDivisions);
        var box = MeshShapes.Box(Vector3.One);
        var material = new Material();
        _renderers = new MeshRenderer[Renderers];
        // The fixed seed puts the boxes in the same places on every run, so visibility timings
        // stay comparable.
        var random = new RandomSource(1);
        for (var i = 0; i < Renderers; i++)
        {
            var o = scene.Create($"Box{i}");
            o.Position = new Vector3(random.Range(-200f, 200f), random.Range(-10f, 10f), random.Range(-200f, 200f));
            o.AddComponent(new MeshFilter { Mesh = box });
            _renderers[i] = o.AddComponent(new MeshRenderer { Material = material });
        }
        _particles = scene.Create("Particles").AddComponent(new ParticleSystem { EmissionRate = 2000f, StartLifetime = 0.5f, MaxParticles = 2000, GravityModifier = 1f });
        // 60 steps of 0.02 s make 1.2 s, over twice the 0.5 s lifetime, so births and deaths
        // balance before timing: 2000 per second × 0.5 s gives about 1000 alive, below the cap of
        // 2000.
        for (var i = 0; i < 60; i++) _particles.Simulate(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Dent a 10k-vertex mesh: normals and bounds")]
    public void RecalculateDentedMesh()
    {
        _dentMesh.Vertices[0] += new Vector3(0f, -1e-4f, 0f);
        _dentMesh.RecalculateNormals();
        _dentMesh.RecalculateBounds();
        _dentMesh.MarkChanged();
    }

    [Benchmark(Description = "Visibility of 1000 renderers")]
    public int CullRenderers()
    {
        var visible = 0;
        // The count is returned so that the JIT cannot drop the loop as unused work.
        for (var i = 0; i < _renderers.Length; i++) if (_renderers[i].IsVisible) visible++;
        return visible;
    }

    [Benchmark(Description = "Particle step, about 1000 alive")]
    public void SimulateParticles() => _particles.Simulate(0.02f);
}
