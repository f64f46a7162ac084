using Kestro.Engine;
using Kestro.Engine.Tests.Wheels;

namespace Kestro.Engine.Tests.Physics;

/// <summary>The wheels' short ray cast finds exactly the hit the general ray cast finds.</summary>
public class ShortRaycastTests
{
    [Fact]
    public void ShortRaysHitWhatTheGeneralCastHitsToTheBit()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        // A bumpy mesh whose vertex lines fall on whole metres (rays along them hit two triangles at once), a box on
        // its own layer, and two bodies, one of them spinning, so the tree holds moved and expanded boxes as well.
        TestChassis.Bumpy(w.Scene, 16, 16, 32f, 32f, 0.3f);
        w.Box("Crate", new Vector3(3f, 0.5f, 3f), new Vector3(2f, 1f, 2f), 5f, layer: 12);
        var car = w.Box("Car", new Vector3(-4f, 1.2f, -2f), new Vector3(1.6f, 0.4f, 4f), 1200f);
        var spinner = w.Box("Spinner", new Vector3(6f, 2f, -6f), Vector3.One, 2f);
        spinner.AngularVelocity = new Vector3(1f, 2f, 0.5f);
        spinner.Velocity = new Vector3(0.5f, 0f, -0.3f);
        // Off the ground's edge.
        w.Box("Stray", new Vector3(21f, 0.5f, -3f), new Vector3(3f, 1f, 3f), 10f);
        w.Run(10);

        var random = new RandomSource(11);
        var compared = 0;
        var hits = 0;
        for (var i = 0; i < 3000; i++)
        {
            // Every third ray starts on a vertex line; some lean, some start inside a shape, some are masked.
            var x = i % 3 == 0 ? MathF.Round(random.Range(-16f, 16f)) : random.Range(-16f, 24f);
            var z = random.Range(-16f, 16f);
            var origin = new Vector3(x, random.Range(-0.2f, 2.5f), z);
            var direction = i % 5 == 0 ? new Vector3(random.Range(-0.3f, 0.3f), -1f, random.Range(-0.3f, 0.3f)) : -Vector3.UnitY;
            var length = random.Range(0.3f, 3f);
            // Some as long as a contact shadow's look for the ground.
            if (i % 4 == 1) length += 1.5f;
            var mask = i % 7 == 0 ? ~(1 << 12) : PhysicsWorld.AllLayers;
            var ignore = i % 2 == 0 ? car : null;
            var expected = w.Physics.Raycast(origin, direction, length, out var general, mask, ignore);
            var found = w.Physics.RaycastShort(origin, direction, length, out var shortHit, mask, ignore);
            Assert.Equal(expected, found);
            compared++;
            if (!expected) continue;
            hits++;
            Assert.Same(general.Collider, shortHit.Collider);
            Assert.Equal(Bits(general.Distance), Bits(shortHit.Distance));
            Assert.Equal(general.Normal, shortHit.Normal);
            Assert.Equal(general.Point, shortHit.Point);
        }
        Assert.True(hits > compared / 3, $"only {hits} of {compared} rays hit anything");
    }

    [Fact]
    public void RaysAmongTheGroundGatheredForABodyHitWhatTheGeneralCastHits()
    {
        using var w = new PhysicsTestWorld();
        w.Physics.Gravity = Vector3.Zero;
        TestChassis.Bumpy(w.Scene, 16, 16, 32f, 32f, 0.3f);
        var crate = w.Box("Crate", new Vector3(3f, 0.5f, 3f), new Vector3(2f, 1f, 2f), 5f, layer: 12);
        var car = w.Box("Car", new Vector3(-4f, 1.2f, -2f), new Vector3(1.6f, 0.4f, 4f), 1200f);
        w.Run(10);

        var random = new RandomSource(5);
        var near = new ShortRayNeighbourhood();
        var hits = 0;
        for (var group = 0; group < 300; group++)
        {
            // A body's wheels: rays around one centre, gathered for once; some rays reach past what was gathered.
            var centre = new Vector3(random.Range(-16f, 16f), random.Range(0.3f, 1.5f), random.Range(-16f, 16f));
            var reach = new Vector3(random.Range(0.5f, 3f));
            w.Run(1);
            for (var i = 0; i < 8; i++)
            {
                // Part way through, the crate is moved under the rays: what was gathered before must not hide it.
                if (group % 10 == 0 && i == 4) crate.Object.Position = centre + new Vector3(0.3f, -0.5f, -0.2f);
                var offset = new Vector3(random.Range(-4f, 4f), random.Range(-0.5f, 1f), random.Range(-4f, 4f));
                var origin = centre + offset;
                var direction = i % 3 == 0 ? new Vector3(random.Range(-0.3f, 0.3f), -1f, random.Range(-0.3f, 0.3f)) : -Vector3.UnitY;
                var length = random.Range(0.3f, 2.5f);
                var mask = i % 5 == 0 ? ~(1 << 12) : PhysicsWorld.AllLayers;
                var ignore = i % 2 == 0 ? car : null;
                var expected = w.Physics.Raycast(origin, direction, length, out var general, mask, ignore);
                var found = w.Physics.RaycastShort(origin, direction, length, out var shortHit, mask, ignore, false, near, centre, reach);
                Assert.Equal(expected, found);
                if (!expected) continue;
                hits++;
                Assert.Same(general.Collider, shortHit.Collider);
                Assert.Equal(Bits(general.Distance), Bits(shortHit.Distance));
                Assert.Equal(general.Normal, shortHit.Normal);
            }
        }
        Assert.True(hits > 600, $"only {hits} rays hit anything");
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
