/*
 * Tests the soft shadow patches and the colours of the sky dome. ShadowScene builds a ground and a
 * body at a chosen height, and the tests run frames so that ContactShadow can place and fade its
 * patch. StaticShadow covers patches laid once under scenery, which only switch on and off with
 * the quality level. The sky test needs no host: it reads the vertex colours of the built mesh.
 */
namespace Kestro.Engine.Tests.Rendering;

/// <summary>The soft shadow under a moving body and the sky dome.</summary>
public class WorldLookTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, since this class has no Dispose of
    /// its own.
    /// </summary>
    private static (TestHost Test, SceneObject Car, ContactShadow Shadow) ShadowScene(float height)
    {
        var test = new TestHost(new EngineOptions());
        var host = test.Host;
        var ground = host.ActiveScene.Create("Ground");
        // The ground box is 1 m thick and centred at -0.5, so its top lies at height 0.
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var car = host.ActiveScene.Create("Car");
        car.Position = new Vector3(3f, height, -2f);
        car.Rotation = Rotations.Euler(0f, 40f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        var body = car.AddComponent<RigidBody>();
        // A kinematic body isn't pulled down by gravity, so the height under test holds while
        // frames run.
        body.IsKinematic = true;
        var shadow = ContactShadow.AddTo(car, new Vector2(2.5f, 4.5f));
        return (test, car, shadow);
    }

    /// <summary>Height of the body over the ground, and how dark its shadow is then (share of full strength).</summary>
    [Theory]
    [InlineData(0.6f, 0.85f)]
    [InlineData(2.6f, 0.35f)]
    [InlineData(6f, 0f)]
    public void TheShadowLiesOnTheGroundUnderTheBodyAndFadesAsItRises(float height, float share)
    {
        // The rows fit a share of 1 - height / 4, not below 0: 0.6 gives 0.85, 2.6 gives 0.35, and
        // 6 gives nothing, where the renderer is switched off altogether.
        var (test, car, shadow) = ShadowScene(height);
        using var _ = test;
        test.Run(2);
        var renderer = shadow.GetComponent<MeshRenderer>()!;
        Assert.Equal(share > 0f, renderer.Visible);
        if (share > 0f)
        {
            var p = shadow.Object.Position;
            // The ground is at height 0, so the patch sits exactly Lift above it.
            Assert.Equal(shadow.Lift, p.Y, 3);
            Assert.Equal(car.Position.X, p.X, 3);
            Assert.Equal(car.Position.Z, p.Z, 3);
            Assert.True(Vector3.Dot(shadow.Object.Forward, car.Forward) > 0.99f, "the patch is not turned with the body");
            Assert.Equal(shadow.Strength * share, renderer.Material!.Color.A, 1);
        }
    }

    [Fact]
    public void TheShadowIsOffAtAQualityLevelWithoutShadowsAndItsMaterialIsItsOwn()
    {
        var (test, _, shadow) = ShadowScene(0.6f);
        using var __ = test;
        test.Run(2);
        var renderer = shadow.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.Visible);
        // The patch fades with its own body's height through the alpha of its material, so a
        // shared material would fade other shadows along with it.
        Assert.NotSame(ContactShadow.BlobMaterial(shadow.Strength), renderer.Material);
        test.Host.Quality.SetQualityLevel("Low");
        // The contact shadow is checked after a further frame, whereas the static shadows in the
        // next test must follow the level at once.
        test.Run();
        Assert.False(renderer.Visible);
    }

    [Fact]
    public void ShadowsLaidUnderSceneryFollowTheQualityLevel()
    {
        using var test = new TestHost(new EngineOptions());
        var patches = test.Host.ActiveScene.Create("Scenery Shadows");
        patches.AddComponent<MeshFilter>().Mesh = MeshShapes.Plane(2f, 2f, 1, 1, "Patches");
        var renderer = patches.AddComponent<MeshRenderer>();
        renderer.Material = ContactShadow.BlobMaterial(0.4f);
        patches.AddComponent<StaticShadow>();
        test.Run();
        Assert.True(renderer.Visible);
        // The levels alternate so that each switch has to change the state, and no frame runs
        // between the switch and the check.
        foreach (var (level, shown) in new[] { ("Low", false), ("High", true), ("Low", false), ("Medium", true) })
        {
            test.Host.Quality.SetQualityLevel(level);
            Assert.Equal(shown, renderer.Visible);
        }
        test.Host.Quality.SetQualityLevel("Low");
        // This patch is created while the level is already Low. No change follows to tell it so,
        // and it has to read the current level by itself.
        var later = test.Host.ActiveScene.Create("Later Shadows");
        later.AddComponent<MeshFilter>().Mesh = MeshShapes.Plane(2f, 2f, 1, 1, "Patches");
        var laterRenderer = later.AddComponent<MeshRenderer>();
        later.AddComponent<StaticShadow>();
        test.Run();
        Assert.False(laterRenderer.Visible);
    }

    [Fact]
    public void TheSkyRunsFromTheHorizonColourUpToTheZenithAndHasTheSunWhereTheLightComesFrom()
    {
        var horizon = new Color(0.8f, 0.7f, 0.6f);
        var sky = new Color(0.4f, 0.6f, 0.9f);
        var zenith = new Color(0.2f, 0.3f, 0.7f);
        // The direction is the one the light travels in, pointing down, so the sun must appear on
        // the opposite side of the dome.
        var sunDirection = Vector3.Normalize(new Vector3(0.3f, -0.6f, 0.7f));
        var mesh = SkyDome.Build(horizon, sky, zenith, sunDirection, Color.White);
        var brightest = 0f;
        var sunAt = Vector3.Zero;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            var c = mesh.Colors![i];
            // Only vertices on the outer radius of 1 are held to the horizon colour; any closer to
            // the centre are left out.
            if (v.Length() > 0.999f && v.Y <= 0f) Assert.Equal(horizon, c);
            if (v.Y > 0.9999f) Assert.Equal(zenith, c);
            var light = c.R + c.G + c.B;
            // White sums to 3, while the three sky colours reach 2.1 at most, so the brightest
            // vertex marks the sun.
            if (light > brightest) (brightest, sunAt) = (light, v);
        }
        // A dot product of 0.995 allows just under 6 degrees, because the sun can only be found at
        // a vertex.
        Assert.True(Vector3.Dot(Vector3.Normalize(sunAt), -sunDirection) > 0.995f, $"the sun is drawn at {sunAt}, not where its light comes from");
    }
}
