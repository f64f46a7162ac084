/*
 * Drives Skidmarks both directly and through a sliding TestCar. AddSkidMark takes the number of
 * the section before it, or -1 to begin a mark, and returns the new section's number, which the
 * tests feed back to lengthen the mark. It also raises the updated flag; a host frame then
 * rebuilds the mesh and lowers the flag, so quads are checked after a frame or an explicit
 * RebuildNow. The later tests leave the adding to WheelSkidmarks on the car's wheels and only set
 * the body's velocity.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.feedback.Effects;

/// <summary>The scene's skid marks: the ring of sections and its overwrite, the quads built from it, the intensity
/// clamp, and the wheels that lay marks while they slide sideways.</summary>
public class SkidmarksTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. One frame runs before returning, so
    /// the component has done its set-up before a test adds sections.
    /// </summary>
    private static (TestHost Host, Skidmarks Marks) Scene(int maxMarks = 1024, Vector3? at = null)
    {
        var host = new TestHost(0.02f);
        var o = host.Scene.Create("Skidmarks");
        // The position is set before that first frame, because the move to the origin is expected
        // to have happened by the time this method returns.
        if (at is { } p) o.Position = p;
        o.AddComponent<MeshRenderer>();
        var marks = o.AddComponent(new Skidmarks { maxMarks = maxMarks });
        host.Run();
        return (host, marks);
    }

    [Theory]
    [InlineData(0.4f, 0.4f, 0)]
    [InlineData(1.7f, 1f, 0)]
    [InlineData(1f, 1f, 0)]
    [InlineData(0f, 0f, 0)]
    [InlineData(-0.1f, 0f, -1)]
    public void IntensityIsLimitedToOneAndANegativeOneAddsNothing(float intensity, float stored, int number)
    {
        // Zero still counts as a section: it is stored, gets number 0 and raises the flag. A
        // negative value returns -1 and leaves both numMarks and updated untouched.
        var (host, marks) = Scene();
        using var _ = host;
        Assert.Equal(number, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, intensity, -1));
        Assert.Equal(number < 0 ? 0 : 1, marks.numMarks);
        // No frame may run before this check, since a frame lowers the flag.
        Assert.Equal(number >= 0, marks.updated);
        if (number >= 0) Assert.Equal(stored, marks.skidmarks[0].intensity);
    }

    [Fact]
    public void ASectionIsRaisedAlongTheNormalAndTheFirstOfAMarkTakesItsEdgesFromTheSecond()
    {
        var (host, marks) = Scene();
        using var _ = host;
        // The normal is tilted so that an offset along world up would miss the expected position;
        // with a plain up vector the two could not be told apart.
        var normal = Vector3.Normalize(new Vector3(0f, 1f, 0.2f));
        var first = marks.AddSkidMark(Vector3.Zero, normal, 0.5f, -1);
        var second = marks.AddSkidMark(new Vector3(0f, 0f, 1f), normal, 0.5f, first);
        Assert.Equal((0, 1), (first, second));
        var a = marks.skidmarks[0];
        var b = marks.skidmarks[1];
        Assert.True(Vector3.Distance(normal * marks.groundOffset, a.pos) < 1e-5f);
        Assert.Equal(-1, a.lastIndex);
        Assert.Equal(0, b.lastIndex);
        // The edges lie half a width to either side of the raised centre, so their distance is
        // markWidth and their midpoint is pos.
        Assert.Equal(marks.markWidth, Vector3.Distance(b.posl, b.posr), 4);
        Assert.True(Vector3.Distance((b.posl + b.posr) * 0.5f, b.pos) < 1e-5f);
        Assert.Equal(1f, b.tangent.W);
        // Both centres are raised by the same offset, so their difference is the travel direction
        // (0, 0, 1); the tangent must be perpendicular to it, pointing across the mark.
        Assert.Equal(0f, Vector3.Dot(new Vector3(b.tangent.X, b.tangent.Y, b.tangent.Z), b.pos - a.pos), 4);
        // The start of the mark shares the second section's edges.
        Assert.Equal(b.posl, a.posl);
        Assert.Equal(b.posr, a.posr);
        Assert.Equal(b.tangent, a.tangent);
    }

    [Fact]
    public void TwoSectionsAtOnePointHaveNoDirection()
    {
        // With equal positions the travel direction has zero length, and normalizing that would
        // give NaN. The edges must instead collapse onto the centre, and the tangent keep only its
        // W of 1.
        var (host, marks) = Scene();
        using var _ = host;
        var first = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, first);
        Assert.Equal(marks.skidmarks[1].pos, marks.skidmarks[1].posl);
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), marks.skidmarks[1].tangent);
    }

    [Fact]
    public void TheFirstSectionMakesNoQuadTheSecondOneQuadDarkenedByAlpha()
    {
        var (host, marks) = Scene();
        using var _ = host;
        var first = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0.3f, -1);
        host.Run();
        Assert.Equal(0, marks.QuadCount);
        Assert.False(marks.updated);
        // The two intensities differ so that the checks below can tell the older end of the quad
        // from the newer one.
        marks.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 0.8f, first);
        host.Run();
        Assert.Equal(1, marks.QuadCount);
        var (lastLeft, lastRight, left, right) = marks.Quad(0);
        var s = marks.skidmarks;
        Assert.Equal((s[0].posl, s[0].posr, s[1].posl, s[1].posr), (lastLeft, lastRight, left, right));
        Assert.Equal((0.3f, 0.8f), marks.QuadIntensity(0));
        var mesh = marks.Mesh!;
        // Vertices run last left, last right, left, right, so the triangles are (0, 2, 1) and (2,
        // 3, 1). U goes across the mark and V along it.
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }, mesh.Triangles[..6]);
        Assert.Equal(new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f) }, mesh.UV![..4]);
        // Vertex 3 is the newer section's right edge, so its black carries that section's 0.8 as
        // alpha.
        Assert.Equal(Color.Black.WithAlpha(0.8f), mesh.Colors![3]);
        Assert.Equal(4, marks.Tangents.Length);
        // The start of a mark took the second section's edges, so this first quad has no length yet.
        Assert.Equal(left, lastLeft);
        // The mark runs along Z, which leaves its width as the extent in X.
        Assert.Equal(marks.markWidth, mesh.Bounds.Size.X, 4);
        var third = marks.AddSkidMark(new Vector3(0f, 0f, 2f), Vector3.UnitY, 0.8f, 1);
        host.Run();
        Assert.Equal((2, 2), (third, marks.QuadCount));
        // The first quad is still flat at z = 1 and the second reaches from 1 to 2, so the bounds
        // are 1 long although the centres span 2.
        Assert.Equal(1f, mesh.Bounds.Size.Z, 3);
    }

    [Fact]
    public void OnceTheRingIsFullTheOldestSectionsAreOverwrittenAndTheirQuadsDisappear()
    {
        var (host, marks) = Scene();
        using var _ = host;
        var last = -1;
        // Each returned number goes into the next call, making one unbroken mark that is one
        // section longer than the ring.
        for (var i = 0; i < 1025; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i * 0.5f), Vector3.UnitY, 1f, last);
        host.Run();
        // numMarks is a running total that does not wrap; only the slot does, as 1024 % 1024 = 0.
        Assert.Equal(1025, marks.numMarks);
        // Section 1024 sits in slot 0, joined to section 1023.
        Assert.Equal(1023, marks.skidmarks[0].lastIndex);
        Assert.Equal(512f, marks.skidmarks[0].pos.Z, 3);
        // Only sections whose predecessor's number is above 1025 − 1024 = 1 form quads: sections 3..1024.
        Assert.Equal(1022, marks.QuadCount);
    }

    [Fact]
    public void ANewMarkStartsApartFromTheLastOne()
    {
        // Four sections, of which two have a predecessor, make two quads. Had the second mark been
        // joined to the first, there would be three.
        var (host, marks) = Scene();
        using var _ = host;
        var a = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        a = marks.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 1f, a);
        var b = marks.AddSkidMark(new Vector3(5f, 0f, 0f), Vector3.UnitY, 1f, -1);
        marks.AddSkidMark(new Vector3(5f, 0f, 1f), Vector3.UnitY, 1f, b);
        host.Run();
        Assert.Equal(2, marks.QuadCount);
    }

    [Fact]
    public void RebuildingTheFullRingAgainAllocatesNothing()
    {
        var (host, marks) = Scene();
        using var _ = host;
        var last = -1;
        // 2000 sections take the ring well past its 1024 slots, and the rebuild after the loop
        // runs the code once before anything is measured.
        for (var i = 0; i < 2000; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i * 0.3f), Vector3.UnitY, 0.7f, last);
        marks.RebuildNow();
        // A rebuild that allocates shows in every window; the runtime's own one-off work (tiered compilation) in one.
        var fewest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            // The counter covers this thread alone. RebuildNow is called directly so that a host
            // frame's other work stays out of the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
            {
                last = marks.AddSkidMark(new Vector3(0f, 0f, (2000 + window * 10 + i) * 0.3f), Vector3.UnitY, 0.7f, last);
                marks.RebuildNow();
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // With 2030 sections made, a predecessor must be above 2030 − 1024 = 1006, which leaves
        // sections 1008 to 2029, or 1022 quads.
        Assert.Equal(1022, marks.QuadCount);
    }

    [Fact]
    public void TheSkidMarksObjectMovesToTheOriginAndGetsAMesh()
    {
        // Scene adds no MeshFilter itself, so finding one with a mesh shows that set-up supplied
        // it. The object starts away from the origin to make the move visible.
        var (host, marks) = Scene(at: new Vector3(3f, 1f, 2f));
        using var _ = host;
        Assert.Equal(Vector3.Zero, marks.Object.Position);
        Assert.NotNull(marks.Object.GetComponent<MeshFilter>()!.Mesh);
    }

    [Fact]
    public void WheelsAreFittedOnceAndASlidingWheelLaysAMarkThatEndsWhenTheSlideDoes()
    {
        using var t = new TestCar();
        // The marks object is in the scene before the car is built and run, so the wheels can find
        // it; the test without one expects a log line per wheel.
        var marksObject = t.Host.ActiveScene.Create("Skidmarks");
        marksObject.AddComponent<MeshRenderer>();
        var marks = marksObject.AddComponent<Skidmarks>();
        var car = t.Build(new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        t.RunSeconds(0.5f);
        Assert.True(marks.skidmake);
        foreach (var w in car.Wheels) Assert.Single(w.Object.GetComponents<WheelSkidmarks>());
        var wheel = car.Wheels[0].Object.GetComponent<WheelSkidmarks>()!;
        Assert.Same(car.Object, wheel.skidCaller);
        Assert.Same(marks, wheel.skidmarks);
        // The car has dropped and settled by now without laying anything, so the sections counted
        // below come from the slide.
        Assert.Equal(0, marks.numMarks);

        // Slide sideways: the wheels' sideways slip runs well past 0.4.
        car.RB.Velocity = new Vector3(8f, 0f, 0f);
        var sections = 0;
        for (var i = 0; i < 10; i++)
        {
            t.Run(1);
            sections = marks.numMarks;
        }
        Assert.True(sections >= 10, $"{sections} sections");
        Assert.True(marks.QuadCount > 0);
        var s = marks.skidmarks;
        // The section number serves directly as the index, which holds only while the ring has not
        // wrapped.
        Assert.InRange(s[sections - 1].intensity, 0.2f, 1f);

        // Spin is cleared along with the velocity, as a turning car would still drag its wheels
        // sideways. After a second at rest the wheel has given up its last section number.
        car.RB.Velocity = Vector3.Zero;
        car.RB.AngularVelocity = Vector3.Zero;
        t.RunSeconds(1f);
        Assert.Equal(-1, wheel.lastSkidmark);
        // The count so far is also the number of the next section, so the slide below begins at
        // this one; the modulo turns it into a slot.
        var settled = marks.numMarks;
        car.RB.Velocity = new Vector3(8f, 0f, 0f);
        t.Run(3);
        // The next slide starts its own mark.
        Assert.True(marks.numMarks > settled);
        Assert.Equal(-1, marks.skidmarks[settled % marks.maxMarks].lastIndex);
    }

    [Fact]
    public void ASurfaceThatTakesNoMarksGetsNoneAndASceneWithoutSkidMarksSaysSoOncePerWheel()
    {
        using var t = new TestCar();
        var infos = new List<string>();
        t.Host.Log.LineWritten += (level, text) => { if (level == LogLevel.Info && text.StartsWith("No skidmarks", StringComparison.Ordinal)) infos.Add(text); };
        var car = t.Build(new Vector3(0f, 0.6f, 0f), Quaternion.Identity, o =>
        {
            // The wheels get their component by hand here, as the scene holds no Skidmarks object.
            foreach (var w in o.GetComponentsInChildren<PhysicsWheel>()) w.Object.AddComponent<WheelSkidmarks>();
        });
        t.RunSeconds(0.3f);
        // Four lines after 0.3 seconds of frames means one for each wheel, not one for each frame.
        Assert.Equal(4, infos.Count);
        Assert.Equal("No skidmarks object found. Skidmarks will not be drawn", infos[0]);
        // Sliding without a marks object must neither throw nor give the wheel a section number.
        car.RB.Velocity = new Vector3(8f, 0f, 0f);
        t.Run(5);
        Assert.Equal(-1, car.Wheels[0].Object.GetComponent<WheelSkidmarks>()!.lastSkidmark);
    }

    [Fact]
    public void GrassTakesNoMarks()
    {
        using var t = new TestCar();
        var marksObject = t.Host.ActiveScene.Create("Skidmarks");
        marksObject.AddComponent<MeshRenderer>();
        var marks = marksObject.AddComponent<Skidmarks>();
        var car = t.Build(new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        t.RunSeconds(0.3f);
        // The default surface is class-wide: put it back, or the tests that run after this one lay no marks.
        var surface = GroundDetection.GetDefaultGroundConfig;
        var intensity = surface.SkidmarkIntensity;
        // The car stands on the default surface, and its intensity is set to 0 after settling. The
        // same 8 m/s sideways push lays at least ten sections in the sliding test.
        surface.SkidmarkIntensity = 0f;
        try
        {
            car.RB.Velocity = new Vector3(8f, 0f, 0f);
            t.Run(10);
            Assert.Equal(0, marks.numMarks);
        }
        finally { surface.SkidmarkIntensity = intensity; }
    }
}
