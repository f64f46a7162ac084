/*
 * Times the engine's per-frame overhead with component hooks that do almost nothing. Setup fills
 * the scene with 1,000 parents, each holding a Mover and a Ticker, and a child with another
 * Ticker, then runs 120 frames before measuring. Frame continues on that same host.
 */
using BenchmarkDotNet.Attributes;
using Kestro.Engine;

namespace Kestro.Bench;

/// <summary>One frame of the engine loop with 1,000 objects, each with components that use the frame and physics hooks.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { FixedFrameTime = 0.02f });
        var scene = _host.ActiveScene;
        for (var i = 0; i < 1000; i++)
        {
            var o = new SceneObject($"Object{i}");
            o.LocalPosition = new Vector3(i, 0, 0);
            o.AddComponent<Mover>();
            o.AddComponent<Ticker>();
            // The child is attached before its parent joins the scene and is not added separately.
            // This gives 2,000 objects and 3,000 components.
            new SceneObject("Child", o).AddComponent<Ticker>();
            scene.Add(o);
        }
        for (var i = 0; i < 120; i++) _host.RunFrame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Frame with 1000 objects")]
    public void Frame() => _host.RunFrame(0.02f);

    /// <summary>
    /// The physics hook advances the phase and the update hook reads it, so each object's transform
    /// is written every frame, by at most a millimetre.
    /// </summary>
    private sealed class Mover : Component
    {
        private float _phase;
        protected override void OnPhysicsStep() => _phase += Time.DeltaTime;
        protected override void OnUpdate() => Object.LocalPosition += new Vector3(0f, MathF.Sin(_phase) * 0.001f, 0f);
    }

    /// <summary>
    /// The two hooks cancel out, so the count returns to 0 after a full frame however long the run
    /// lasts.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Ticks;
        protected override void OnUpdate() => Ticks++;
        protected override void OnAfterUpdate() => Ticks--;
    }
}
