/*
 * Each test loads one demo scene into a headless host, lets its scripted car run for a few seconds
 * of game time and counts live particles by the name of their object. Effects that come and go are
 * sampled after every frame and judged by their peak, while skid marks and the engine's smoke
 * stages are read once at the end. The host sits in a field, so Load must come before RunTo, and
 * Dispose releases it.
 */
using Kestro.Content.Effects;
using Kestro.Content.Scenes.EffectsDemo;
using Kestro.Content.Tests.Scenes;
using Kestro.Engine;
using Xunit.Abstractions;

namespace Kestro.Content.Tests.Effects;

/// <summary>The effects viewing scenes run headless with the real cars and templates: a slide on asphalt smokes and
/// marks the road, the same slide on grass throws grass and leaves no marks, a run into the wall strikes sparks, and a
/// burning engine shows its two worst smoke stages.</summary>
public class EffectsDemoSceneTests(ITestOutputHelper output) : IDisposable
{
    private const float Step = 1f / 60f;
    private TestHost? _test;

    public void Dispose() => _test?.Dispose();

    /// <summary>
    /// Content is registered before LoadNow, which looks the scene up by name. The host is kept in
    /// the field for RunTo and Dispose, so a second call in one test would leave the first host
    /// undisposed.
    /// </summary>
    private EngineHost Load(string scene)
    {
        _test = new TestHost(Step);
        GameContent.Register(_test.Host);
        _test.Host.Scenes.LoadNow(scene);
        return _test.Host;
    }

    /// <summary>
    /// Adds up every system whose object has exactly this name, for instance one per wheel. A name
    /// that matches nothing gives 0 and not an error.
    /// </summary>
    private static int Count(EngineHost host, string systemName)
    {
        var total = 0;
        foreach (var ps in host.ActiveScene.FindComponents<ParticleSystem>())
            if (ps.Object.Name == systemName) total += ps.ParticleCount;
        return total;
    }

    /// <summary>Runs the scene to <paramref name="seconds"/> of game time, calling <paramref name="each"/> after every frame.</summary>
    private void RunTo(float seconds, Action? each = null)
    {
        var test = _test!;
        // Time is checked before each frame, so the run ends on the first frame at or past the
        // target, and a target already reached runs no frame.
        while (test.Host.Time.Time < seconds)
        {
            test.Run();
            each?.Invoke();
        }
    }

    [Fact]
    public void AHandBrakeSlideOnAsphaltSmokesAndLeavesMarks()
    {
        var host = Load(EffectsDemoScene.AsphaltName);
        var maxSmoke = 0;
        RunTo(5f, () => maxSmoke = Math.Max(maxSmoke, Count(host, "Tyre Smoke")));
        var marks = host.ActiveScene.FindComponent<Skidmarks>()!;
        output.WriteLine($"quads {marks.QuadCount}, sections {marks.numMarks}, peak smoke {maxSmoke}");
        Assert.True(marks.QuadCount > 20, $"{marks.QuadCount} quads of skid marks");
        Assert.True(maxSmoke > 30, $"{maxSmoke} smoke puffs at most");
    }

    [Fact]
    public void TheSameSlideOnGrassThrowsGrassAndLeavesNoMarks()
    {
        var host = Load(EffectsDemoScene.GrassName);
        var maxBits = 0;
        RunTo(5f, () => maxBits = Math.Max(maxBits, Count(host, "Grass Bits")));
        var marks = host.ActiveScene.FindComponent<Skidmarks>()!;
        output.WriteLine($"quads {marks.QuadCount}, peak bits {maxBits}");
        Assert.Equal(0, marks.numMarks);
        Assert.True(maxBits > 30, $"{maxBits} grass bits at most");
    }

    [Fact]
    public void ARunIntoTheWallStrikesSparks()
    {
        var host = Load(EffectsDemoScene.WallName);
        var vfx = host.ActiveScene.FindComponent<CarVFX>()!;
        var maxSparks = 0;
        // NaN means no spark has been seen yet; the first frame with sparks replaces it, and later
        // frames leave it alone.
        var first = float.NaN;
        vfx.Vehicle.CollisionAction += (_, c) => output.WriteLine($"{host.Time.Time:0.00} s: begin with {c.Object.Name}, strength {VehicleVFX.CollisionStrength(c.RelativeVelocity, c.GetContact(0).Normal):0.0}");
        RunTo(4f, () =>
        {
            // The three kinds are summed within one frame, so the peak is the most sparks alive
            // together, not the sum of separate peaks.
            var sparks = Count(host, "Heavy Sparks") + Count(host, "Light Sparks") + Count(host, "Scrape Sparks");
            if (sparks > 0 && float.IsNaN(first)) first = host.Time.Time;
            maxSparks = Math.Max(maxSparks, sparks);
        });
        output.WriteLine($"first sparks at {first:0.00} s, peak {maxSparks}");
        Assert.True(maxSparks >= 40, $"{maxSparks} sparks at most: the wall is hit along its normal hard enough for the heavy burst");
    }

    [Fact]
    public void ABurningEngineShowsTheTwoWorstSmokeStages()
    {
        var host = Load(EffectsDemoScene.EngineName);
        RunTo(2f);
        var vfx = host.ActiveScene.FindComponent<CarVFX>()!;
        // The stages are not cumulative: the 50 and 25 objects are active together while the 75
        // one is off.
        Assert.False(vfx.EngineHealth75Particles!.Object.ActiveSelf);
        Assert.True(vfx.EngineHealth50Particles!.Object.ActiveSelf);
        Assert.True(vfx.EngineHealth25Particles!.Object.ActiveSelf);
        Assert.True(Count(host, "Engine Smoke 25") > 0);
        Assert.True(Count(host, "Boost Core") > 0, "boost flames");
    }
}
