using Jitter2.Collision;
using Jitter2.LinearMath;
using Kestro.Engine;

namespace Kestro.Engine.Tests.Physics;

public class RayBoxEntryTests
{
    [Fact]
    public void EntryTestMatchesTheTreeBoxOwnToTheBit()
    {
        var random = new RandomSource(5);
        float Pick(float range) => random.Range(0f, 1f) < 0.15f ? MathF.Round(random.Range(-range, range)) : random.Range(-range, range);
        var entered = 0;
        for (var i = 0; i < 20000; i++)
        {
            // Whole-number corners and origins put rays on faces and edges; some boxes are flat, some directions
            // have components at or below the threshold where an axis counts as parallel.
            var a = new JVector(Pick(4f), Pick(4f), Pick(4f));
            var b = new JVector(Pick(4f), Pick(4f), Pick(4f));
            if (i % 4 == 0) b.Y = a.Y;
            var box = new TreeBox(JVector.Min(a, b), JVector.Max(a, b));
            var origin = new JVector(Pick(6f), Pick(6f), Pick(6f));
            // Half the rays aim at a point of the box, so that many enter it.
            var target = new JVector(random.Range(box.Min.X, box.Max.X), random.Range(box.Min.Y, box.Max.Y), random.Range(box.Min.Z, box.Max.Z));
            var direction = i % 2 == 0 ? target - origin : new JVector(Pick(1f), Pick(1f), Pick(1f));
            if (i % 3 == 0) direction.X = 0f;
            if (i % 5 == 0) direction.Z = 1e-13f;
            if (direction.LengthSquared() == 0f) direction.Y = -1f;

            var expected = box.RayIntersect(origin, direction, out var expectedEnter);
            var ray = new RayBoxEntry(origin, direction, 1f, 0f);
            var found = ray.Enters(box, out var enter);
            Assert.Equal(expected, found);
            if (!expected) continue;
            entered++;
            // ±0 compare equal, and the walk only compares entry distances.
            Assert.True(expectedEnter == enter && (BitConverter.SingleToInt32Bits(expectedEnter) == BitConverter.SingleToInt32Bits(enter) || enter == 0f),
                $"box {box} ray {origin} + t {direction}: entry {expectedEnter} against {enter}");
        }
        Assert.True(entered > 5000, $"only {entered} rays entered their box");
    }

    [Theory]
    [InlineData(0.5f, 2f, 0.5f, true)]     // the segment passes through
    [InlineData(0.5f, 5f, 0.5f, false)]    // it stops above the box
    [InlineData(3f, 2f, 0.5f, false)]      // beside it
    [InlineData(1f, 2f, 0.5f, true)]       // along its face
    public void SegmentBoxKeepsWhatTheSegmentCanReach(float x, float y, float z, bool reaches)
    {
        var box = new TreeBox(new JVector(0f, 0f, 0f), new JVector(1f, 1f, 1f));
        var ray = new RayBoxEntry(new JVector(x, y, z), new JVector(0f, -1f, 0f), 1.5f, 0f);
        Assert.Equal(reaches, ray.MayReach(box));
    }
}
