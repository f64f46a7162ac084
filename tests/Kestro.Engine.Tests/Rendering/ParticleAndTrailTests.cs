/*
 * Covers the basic life of particles and trail points: how they appear, move, expire and stay
 * within their limits, and that running them allocates nothing. The host advances 0.02 s per
 * frame, so tests of playing systems count frames through _test.Run. Tests that need exact numbers
 * call Simulate or Advance themselves with their own times. Every test gets a fresh host, which
 * Dispose shuts down.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Rendering;

public class ParticleAndTrailTests : IDisposable
{
    private readonly TestHost _test = new(0.02f);
    private EngineHost _host => _test.Host;

    public void Dispose() => _test.Dispose();

    private ParticleSystem AddSystem(ParticleSystem ps)
    {
        _host.ActiveScene.Create("Particles").AddComponent(ps);
        return ps;
    }

    [Fact]
    public void PlayingEmitsAtTheRateAndParticlesDieAtTheirLifetime()
    {
        var ps = AddSystem(new ParticleSystem { EmissionRate = 50f, StartLifetime = 0.5f, MaxParticles = 1000 });
        Assert.True(ps.IsPlaying);
        // At 50 a second and 0.02 s a frame, one particle appears per frame. Twenty frames give
        // about 20, and none has reached its 0.5 s lifetime yet.
        for (var i = 0; i < 20; i++) _test.Run(); // 0.4 s
        Assert.InRange(ps.ParticleCount, 19, 21);
        // One second has now passed, so births and deaths balance at 50 × 0.5 = 25.
        for (var i = 0; i < 30; i++) _test.Run(); // steady: rate × lifetime alive
        Assert.InRange(ps.ParticleCount, 24, 26);
        // Stop ends emission but leaves live particles alone; they run out during the next 0.6 s,
        // longer than their lifetime.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        for (var i = 0; i < 30; i++) _test.Run();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void AnEmittedParticleMovesFallsFadesAndGrows()
    {
        // With PlayOnStart off, the particle emitted by hand is the only one, so Alive[0] is
        // known.
        var ps = AddSystem(new ParticleSystem { PlayOnStart = false, GravityModifier = 1f, EndSizeScale = 2f });
        Assert.True(ps.Emit(Vector3.Zero, new Vector3(1f, 0f, 0f), 0.5f, 2f, Color.Red));
        // One second is half of the 2 s lifetime: alpha falls from 1 to 0.5, and size 0.5 is
        // scaled by 1.5, halfway from 1 to 2, giving 0.75.
        ps.Simulate(1f);
        var p = ps.Alive[0];
        Assert.Equal(1f, p.Position.X, 4);
        Assert.Equal(-ParticleSystem.Gravity, p.Velocity.Y, 4);
        Assert.Equal(0.5f, ParticleSystem.ColorOf(p).A, 4);
        Assert.Equal(0.75f, ps.SizeOf(p), 4);
    }

    [Fact]
    public void ParticlesAndTrailsAllocateNothingWhileRunning()
    {
        var ps = AddSystem(new ParticleSystem { EmissionRate = 200f, StartLifetime = 0.3f });
        var o = _host.ActiveScene.Create("Runner");
        var trail = o.AddComponent(new TrailRenderer { Time = 0.2f });
        // One second of warm-up outlasts both the particle lifetime and the trail time, so growth
        // on the way to the steady state isn't measured.
        for (var i = 0; i < 50; i++) { o.Position = new Vector3(i, 0f, 0f); _test.Run(); }
        // Work that allocates shows in every window; the runtime's own one-off work (tiered compilation) in one.
        var fewest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                // Steps continue across windows (50, 250, 450), so trail time and position only
                // ever move forward.
                var step = 50 + window * 200 + i;
                o.Position = new Vector3(step, 0f, 0f);
                ps.Simulate(0.02f);
                trail.Advance(o.Position, step * 0.02);
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void ATrailLaysPointsAsItMovesAndForgetsThemAfterItsTime()
    {
        var trail = _host.ActiveScene.Create("Trail").AddComponent(new TrailRenderer { Time = 1f, MinVertexDistance = 0.5f, MaxPoints = 8 });
        trail.Advance(Vector3.Zero, 0.0);
        trail.Advance(new Vector3(0.2f, 0f, 0f), 0.1); // too close: no point
        Assert.Equal(1, trail.PointCount);
        trail.Advance(new Vector3(1f, 0f, 0f), 0.2);
        trail.Advance(new Vector3(2f, 0f, 0f), 0.3);
        Assert.Equal(3, trail.PointCount);
        // At 1.25 the points from 0.0 and 0.2 are 1.25 s and 1.05 s old, while the one from 0.3 is
        // 0.95 s old and stays. The position hasn't moved since, so no point is added.
        trail.Advance(new Vector3(2f, 0f, 0f), 1.25);   // the first two are older than a second
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(2f, 0f, 0f), trail.Point(0, 1.25).Position);

        // The positions run from 3 to 22, more points than the ring holds. Index 7 is the newest,
        // at 3 + 19 = 22.
        for (var i = 0; i < 20; i++) trail.Advance(new Vector3(3f + i, 0f, 0f), 1.3);
        Assert.Equal(8, trail.PointCount);              // the ring keeps the newest
        Assert.Equal(new Vector3(22f, 0f, 0f), trail.Point(7, 1.3).Position);

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        // The next position is far beyond MinVertexDistance, so only Emitting can keep the point
        // from being laid.
        trail.Emitting = false;
        trail.Advance(new Vector3(50f, 0f, 0f), 1.4);
        Assert.Equal(0, trail.PointCount);
    }
}
