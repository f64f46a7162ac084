/*
 * Checks the optional features of particle systems and trails, plus the in-place colour edits of a
 * mesh. Add attaches a configured system to a new object, at the scene root or under a parent.
 * Behaviour that depends on playing or on a moving object is driven by frames of 0.02 s through
 * _test.Run. Arithmetic such as colour, size and drag is checked on particles made with Emit and
 * stepped with Simulate, with automatic emission off so that Alive holds nothing else. Systems
 * with random or automatic emission get a fixed Seed.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Rendering;

/// <summary>What the vehicle effects ask of particles and trails: bursts and timed plays, emission by distance,
/// colour and size over life, drag, bounce on the birth height, emitter-space particles and surface-aligned trails.</summary>
public class ParticleFeatureTests : IDisposable
{
    private readonly TestHost _test = new(new EngineOptions { FixedFrameTime = 0.02f });
    private EngineHost _host => _test.Host;

    public void Dispose() => _test.Dispose();

    private ParticleSystem Add(ParticleSystem ps, string name = "Particles", SceneObject? parent = null)
    {
        // Without a parent the object goes into the active scene; with one it becomes a child,
        // which Play with children relies on to find it.
        var o = parent is null ? _host.ActiveScene.Create(name) : new SceneObject(name, parent);
        o.AddComponent(ps);
        return ps;
    }

    [Fact]
    public void PlayFiresTheBurstAtTheObjectAndATimedPlayStopsByItself()
    {
        var ps = Add(new ParticleSystem { Burst = 12, EmissionRate = 50f, Duration = 0.1f, PlayOnStart = false, StartLifetime = 10f, Seed = 1 });
        ps.Object.Position = new Vector3(3f, 1f, 2f);
        // A frame passes first to show that neither the burst nor the rate does anything before
        // Play.
        _test.Run();
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        // The burst is fired inside Play itself, at the object's current position, before another
        // frame runs.
        Assert.Equal(12, ps.ParticleCount);
        Assert.Equal(new Vector3(3f, 1f, 2f), ps.Alive[0].Position);
        // Ten frames are 0.2 s, twice the Duration. The expected total is 12 + 50 × 0.1 = 17, and
        // the 10 s lifetime rules out deaths.
        for (var i = 0; i < 10; i++) _test.Run();
        Assert.False(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 15, 18); // the burst plus 0.1 s at 50 a second
    }

    [Fact]
    public void PlayingWithChildrenPlaysEveryActiveSystemBelow()
    {
        // Each system has a different burst and no rate, so the counts show exactly which systems
        // were played.
        var root = Add(new ParticleSystem { Burst = 2, EmissionRate = 0f, PlayOnStart = false, StartLifetime = 5f, Seed = 1 });
        var child = Add(new ParticleSystem { Burst = 3, EmissionRate = 0f, PlayOnStart = false, StartLifetime = 5f, Seed = 2 }, "Child", root.Object);
        var grandchild = Add(new ParticleSystem { Burst = 4, EmissionRate = 0f, PlayOnStart = false, StartLifetime = 5f, Seed = 3 }, "Grandchild", child.Object);
        var hidden = Add(new ParticleSystem { Burst = 5, EmissionRate = 0f, PlayOnStart = false, StartLifetime = 5f, Seed = 4 }, "Hidden", root.Object);
        // The inactive object must be passed over, hence the 0 in the counts below.
        hidden.Object.SetActive(false);
        _test.Run();
        root.Play(withChildren: true);
        Assert.Equal((2, 3, 4, 0), (root.ParticleCount, child.ParticleCount, grandchild.ParticleCount, hidden.ParticleCount));
        // Playing again fires the burst a second time, 2 + 2 = 4, although the system was already
        // playing; the child stays at 3.
        root.Play(withChildren: false);
        Assert.Equal((4, 3), (root.ParticleCount, child.ParticleCount));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 10f)]
    [InlineData(20f, 40f)]
    public void EmissionByDistanceFollowsHowFarTheEmitterMoves(float metres, float expected)
    {
        // Two particles per metre: 5 m gives 10 and 20 m gives 40. The rate over time is off and
        // nothing expires, so distance alone sets the count.
        var ps = Add(new ParticleSystem { EmissionRate = 0f, RateOverDistance = 2f, StartLifetime = 100f, MaxParticles = 1000, Seed = 1 });
        // The emitter rests at the origin for one frame, so the ten equal moves that follow add up
        // to exactly the given metres.
        _test.Run();
        for (var i = 1; i <= 10; i++)
        {
            ps.Object.Position = new Vector3(0f, 0f, metres * i / 10f);
            _test.Run();
        }
        Assert.InRange(ps.ParticleCount, expected - 1f, expected + 1f);
        if (metres > 0f)
        {
            // Spread along the path, not stacked at its end.
            var min = float.MaxValue;
            foreach (var p in ps.Alive) min = MathF.Min(min, p.Position.Z);
            // The nearest particle must lie in the first fifth of the path, under 1 m for the 5 m
            // run and under 4 m for the 20 m run.
            Assert.True(min < metres * 0.2f, $"nearest particle at z {min}");
        }
    }

    /// <summary>
    /// Alpha climbs to full at 0.1, holds until 0.5 and falls to 0 at 1. So 0.05 gives 0.05 / 0.1 =
    /// 0.5, and 0.75 gives (1 - 0.75) / (1 - 0.5) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    public void ASoftFadeRisesHoldsAndFalls(float life, float alpha) =>
        Assert.Equal(alpha, ParticleGradient.SoftFade(Color.White, 0.1f, 0.5f).Evaluate(life).A, 4);

    [Fact]
    public void GradientsNeedKeysInOrder()
    {
        Assert.Throws<ArgumentException>(() => new ParticleGradient());
        Assert.Throws<ArgumentException>(() => new ParticleGradient((0.5f, Color.White), (0.2f, Color.Black)));
        // A single key is valid and acts as a constant, both before and after its position.
        var g = new ParticleGradient((0.5f, Color.Red));
        Assert.Equal(Color.Red, g.Evaluate(0f));
        Assert.Equal(Color.Red, g.Evaluate(1f));
    }

    [Fact]
    public void ColourAndSizeOverLifeShapeAParticle()
    {
        var ps = Add(new ParticleSystem
        {
            PlayOnStart = false, EmissionRate = 0f,
            ColorOverLife = new ParticleGradient((0f, Color.White), (1f, new Color(1f, 0f, 0f, 0f))),
            SizeOverLife = Curve.Linear(0f, 1f, 1f, 3f),
        });
        // After 1 s of a 2 s life the gradient stands at (1, 0.5, 0.5, 0.5) and the curve at 2.
        // Both multiply the start values: alpha 0.8 × 0.5 = 0.4 and size 2 × 2 = 4.
        ps.Emit(Vector3.Zero, Vector3.Zero, 2f, 2f, new Color(1f, 1f, 1f, 0.8f));
        ps.Simulate(1f);
        var p = ps.Alive[0];
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.4f), ps.ColorAt(p));
        Assert.Equal(4f, ps.SizeOf(p), 4);
    }

    [Fact]
    public void DragSlowsParticlesAndABounceKeepsThemOnTheirBirthHeight()
    {
        var ps = Add(new ParticleSystem { PlayOnStart = false, EmissionRate = 0f, Drag = 0.5f, GravityModifier = 1f, Bounce = 0.5f });
        // The particle is born at height 2 and not at 0, which shows that it bounces on its own
        // birth height and not on the ground plane.
        ps.Emit(new Vector3(0f, 2f, 0f), new Vector3(4f, 0f, 0f), 0.1f, 10f, Color.White);
        // A hundred steps make 2 s, enough for gravity to pull an unhindered particle many metres
        // below its start. The speed starts at 4 and has to drop under 1.
        for (var i = 0; i < 100; i++) ps.Simulate(0.02f);
        var p = ps.Alive[0];
        Assert.True(p.Position.Y >= 2f - 1e-4f, $"height {p.Position.Y}");
        Assert.True(p.Velocity.Length() < 1f, $"still moving at {p.Velocity}");
    }

    [Fact]
    public void BaseAndRandomVelocityAddToEveryParticle()
    {
        var ps = Add(new ParticleSystem { PlayOnStart = false, EmissionRate = 0f, BaseVelocity = new Vector3(0f, 3f, 0f), RandomVelocity = new Vector3(1f, 0f, 0f), Seed = 5 });
        // The given velocity, the base and a random part add up: Y is 0 + 3, Z is 2 + 0, and X
        // lies within plus or minus RandomVelocity.X. Fifty draws test that range.
        for (var i = 0; i < 50; i++) ps.Emit(Vector3.Zero, new Vector3(0f, 0f, 2f), 0.1f, 1f, Color.White);
        foreach (var p in ps.Alive)
        {
            Assert.Equal(3f, p.Velocity.Y, 4);
            Assert.Equal(2f, p.Velocity.Z, 4);
            Assert.InRange(p.Velocity.X, -1f, 1f);
        }
    }

    [Fact]
    public void EmitterSpaceParticlesRideAlongWithIt()
    {
        var ps = Add(new ParticleSystem { PlayOnStart = false, EmissionRate = 0f, Space = ParticleSpace.Local });
        ps.Object.Position = new Vector3(10f, 0f, 0f);
        // Emit takes a world position even in local space. It lies 1 m above the emitter, so after
        // the move to (20, 0, 5) the particle must be at (20, 1, 5).
        ps.Emit(new Vector3(10f, 1f, 0f), Vector3.Zero, 0.1f, 10f, Color.White);
        ps.Object.Position = new Vector3(20f, 0f, 5f);
        Assert.True(Vector3.Distance(new Vector3(20f, 1f, 5f), ps.WorldPosition(ps.Alive[0])) < 1e-4f);
    }

    [Fact]
    public void ASurfaceTrailKeepsTheUpAxisEachPointWasLaidWith()
    {
        var o = _host.ActiveScene.Create("Trail");
        var trail = o.AddComponent(new TrailRenderer { Alignment = TrailAlignment.Surface, MinVertexDistance = 0.1f });
        trail.Advance(Vector3.Zero, 0.0);
        // The object turns between the two points, so the first must keep the old up axis and the
        // second take the new one. Advance gets its position as an argument but reads the axis
        // from the object.
        o.Rotation = Rotations.Euler(0f, 0f, 90f);
        trail.Advance(Vector3.UnitZ, 0.1);
        Assert.Equal(Vector3.UnitY, trail.Normal(0));
        Assert.True(Vector3.Distance(o.Up, trail.Normal(1)) < 1e-5f);
    }

    [Fact]
    public void ColoursEditedInPlaceAreMarkedForTheNextUpload()
    {
        var mesh = new Mesh { Vertices = new Vector3[3], Colors = new Color[3], Triangles = new[] { 0, 1, 2 } };
        var version = mesh.Version;
        // The mesh can't notice a write to an array element, so MarkColorsChanged has to raise the
        // version. It sets the vertex flag along with the colour flag.
        mesh.Colors![1] = Color.Red;
        mesh.MarkColorsChanged();
        Assert.True(mesh.ColorsDirty);
        Assert.True(mesh.VerticesDirty);
        Assert.True(mesh.Version > version);
    }
}
