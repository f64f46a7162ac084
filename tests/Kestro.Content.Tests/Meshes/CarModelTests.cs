/*
 * Builds the roster's cars and holds each model to the spec it was made from: part names and
 * layers, triangle winding, body size, wheel placement, lamp materials and mesh sharing. Theories
 * take a roster index and read the car through Model, which keeps one instance per index in Built,
 * so tests that only look share a model. Tests that need a second car, or that move vertices, call
 * CarRoster.Build themselves and leave the shared ones unchanged. Bad specs go straight to
 * CarModelBuilder, which must refuse them with a message naming the car and the fault.
 */
using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Tests.Meshes;

public class CarModelTests
{
    /// <summary>
    /// Names looked up among the root's direct children only; a part nested one level deeper counts
    /// as missing.
    /// </summary>
    private static readonly string[] RequiredParts =
    {
        "Body", "Glass", "DoorLeft", "DoorRight", "Bonnet", "BumperFront", "BumperRear",
        "HeadlightLeft", "HeadlightRight", "TailLightLeft", "TailLightRight", "BrakeLightLeft", "BrakeLightRight",
        "TurnFrontLeft", "TurnFrontRight", "TurnRearLeft", "TurnRearRight", "ReverseLightLeft", "ReverseLightRight",
        "TowHitch", "SteerWheel", "COM",
        "WheelFL", "WheelFR", "WheelRL", "WheelRR", "WheelFLView", "WheelFRView", "WheelRLView", "WheelRRView",
        "CaliperFL", "CaliperFR", "CaliperRL", "CaliperRR",
    };

    /// <summary>
    /// Models made so far, keyed by roster index and shared between tests, so a test must not
    /// change what it takes from here.
    /// </summary>
    private static readonly Dictionary<int, CarModel> Built = new();

    private static CarModel Model(int index)
    {
        // The lock is held through the build as well, so two callers asking for the same index get
        // one model and not two.
        lock (Built)
        {
            if (!Built.TryGetValue(index, out var model)) Built[index] = model = CarRoster.Build(index);
            return model;
        }
    }

    /// <summary>
    /// One case per roster index, counted from Specs, so a car added to the roster joins these
    /// theories by itself.
    /// </summary>
    public static TheoryData<int> Roster()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < CarRoster.Specs.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Walks the tree lazily with a stack instead of recursion. An object without a mesh yields
    /// nothing, but its children are still visited.
    /// </summary>
    private static IEnumerable<(SceneObject Owner, Mesh Mesh)> Meshes(SceneObject root)
    {
        var stack = new Stack<SceneObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.GetComponent<MeshFilter>()?.Mesh is { } mesh) yield return (o, mesh);
            foreach (var child in o.Children) stack.Push(child);
        }
    }

    [Fact]
    public void RosterKeepsItsOrder()
    {
        // CarRoster.Hatch, CarRoster.Super and the other constants are used as positions in this
        // list, so a reordering would make them point at the wrong car.
        Assert.Equal(new[] { "Hatch", "Pickup", "Muscle", "Rally", "Coupe", "Interceptor", "Offroad", "Super" }, CarRoster.Specs.Select(s => s.Name));
    }

    [Theory]
    [MemberData(nameof(Roster))]
    public void EveryPartIsNamedAndHungWhereTheLeadExpectsIt(int index)
    {
        var model = Model(index);
        var root = model.Root;
        Assert.Null(root.Parent);
        Assert.Null(root.Scene);
        foreach (var name in RequiredParts)
        {
            // A missing name gives null and the message below; a name used twice makes
            // SingleOrDefault throw, so duplicates fail too.
            var part = root.Children.SingleOrDefault(c => c.Name == name);
            Assert.True(part is not null, $"{model.Spec.Name}: no direct child '{name}'");
            // WheelFL must be on layer 9, while WheelFLView and everything else is on 8.
            // SteerWheel does not start with "Wheel", so it also belongs on 8.
            Assert.Equal(name.StartsWith("Wheel", StringComparison.Ordinal) && !name.EndsWith("View", StringComparison.Ordinal) ? 9 : 8, part!.Layer);
        }
        foreach (var wheel in model.Wheels)
        {
            // The rim hangs under the view with no offset or turn of its own, so it follows
            // whatever the view does. The caliper hangs from the root and so does not turn with
            // the view.
            Assert.Same(wheel.View, wheel.Rim.Parent);
            Assert.Equal("Rim", wheel.Rim.Name);
            Assert.Equal(Quaternion.Identity, wheel.Rim.LocalRotation);
            Assert.Equal(Vector3.Zero, wheel.Rim.LocalPosition);
            Assert.Same(root, wheel.Caliper.Parent);
            Assert.Same(root, wheel.Node.Parent);
            // The wheel node is a bare transform: what is drawn sits on the view, a separate child
            // of the root.
            Assert.Empty(wheel.Node.Components);
            Assert.NotNull(wheel.View.GetComponent<MeshFilter>()?.Mesh);
        }
        Assert.Equal(new[] { "FL", "FR", "RL", "RR" }, model.Wheels.Select(w => w.Name));
        Assert.Empty(model.Com.Components);
    }

    [Theory]
    [MemberData(nameof(Roster))]
    public void MeshesAreWellFormedAndFaceTheirNormals(int index)
    {
        foreach (var (owner, mesh) in Meshes(Model(index).Root))
        {
            mesh.Validate();
            Assert.InRange(mesh.VertexCount, 3, Mesh.MaxVertices);
            Assert.True(mesh.TriangleCount > 0, $"{mesh.Name} on {owner.Name} has no triangles");
            var normals = mesh.Normals!;
            foreach (var v in mesh.Vertices) Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{mesh.Name}: a vertex is not finite");
            foreach (var n in normals) Assert.True(MathF.Abs(n.Length() - 1f) < 1e-3f, $"{mesh.Name}: normal {n} is not unit length");
            // Triangles wind clockwise from the front, which is where their normals point.
            var v3 = mesh.Vertices;
            var t = mesh.Triangles;
            int agree = 0, total = 0;
            for (var i = 0; i < t.Length; i += 3)
            {
                // The cross product is twice the triangle's area long, so the test below skips
                // slivers under about 5e-7 in area, whose direction is mostly rounding error.
                var face = Vector3.Cross(v3[t[i + 1]] - v3[t[i]], v3[t[i + 2]] - v3[t[i]]);
                if (face.LengthSquared() < 1e-12f) continue;
                total++;
                // Corner normals may differ on a smoothed surface, so the face is compared with
                // the sum of all three.
                if (Vector3.Dot(face, normals[t[i]] + normals[t[i + 1]] + normals[t[i + 2]]) > 0f) agree++;
            }
            // Up to three percent may disagree: of 200 counted triangles, 194 must agree.
            Assert.True(agree >= total * 0.97f, $"{mesh.Name} on {owner.Name}: only {agree} of {total} triangles face along their normals");
        }
    }

    [Theory]
    [MemberData(nameof(Roster))]
    public void BodyIsOneDentableShellOfTheSpecsSize(int index)
    {
        var model = Model(index);
        var spec = model.Spec;
        var body = model.BodyMesh;
        // BodyMesh has to be the very mesh that the body's filter holds, or a dent made through
        // one would not appear in the other.
        Assert.Same(body, model.Body.GetComponent<MeshFilter>()!.Mesh);
        Assert.InRange(body.VertexCount, 1500, 6000);
        var b = body.Bounds;
        Assert.Equal(spec.Length, b.Size.Z, 0.02f);
        Assert.Equal(spec.Width, b.Size.X, 0.02f);
        // The roof may fall 0.03 short of the spec's height but rise only 0.01 above it.
        Assert.InRange(b.Max.Y, spec.Height - 0.03f, spec.Height + 0.01f);
        Assert.Equal(spec.GroundClearance, b.Min.Y, 0.02f);
        // A closed shell with outward faces encloses a positive volume.
        var v = body.Vertices;
        var t = body.Triangles;
        var volume = 0f;
        // Each triangle forms a tetrahedron with the origin, of signed volume a·(b×c)/6. Over a
        // closed shell the parts outside cancel; faces turned inward would make the sum negative.
        for (var i = 0; i < t.Length; i += 3) volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        // The floor is 30 percent of the box from the underside to the roof, the ceiling the whole
        // box from the ground. At 4 by 1.8 by 1.4 with 0.2 of clearance, that is 2.59 to 10.08.
        Assert.InRange(volume, 0.3f * spec.Length * spec.Width * (spec.Height - spec.GroundClearance), spec.Length * spec.Width * spec.Height);
        Assert.True(model.Glass.GetComponent<MeshFilter>()!.Mesh!.TriangleCount > 20, $"{spec.Name} has hardly any glass");
    }

    [Theory]
    [MemberData(nameof(Roster))]
    public void WheelsSitOnTheWheelbaseAndTrackAndClearTheBody(int index)
    {
        var model = Model(index);
        var spec = model.Spec;
        foreach (var wheel in model.Wheels)
        {
            // Left is negative X and front is positive Z. A track of 1.6 and a wheelbase of 2.5
            // put the front left wheel at X -0.8, Z 1.25, with its centre one radius above the
            // ground.
            var side = wheel.Left ? -1f : 1f;
            var axleZ = (wheel.Front ? 0.5f : -0.5f) * spec.Wheelbase;
            var rest = new Vector3(side * spec.TrackWidth * 0.5f, spec.WheelRadius, axleZ);
            Assert.True(Vector3.Distance(rest, wheel.View.LocalPosition) < 1e-4f, $"{spec.Name} {wheel.Name} view at {wheel.View.LocalPosition}");
            // The node sits SuspensionDrop below the view, so the two are checked against
            // different heights.
            Assert.True(Vector3.Distance(rest - new Vector3(0f, spec.SuspensionDrop, 0f), wheel.Node.LocalPosition) < 1e-4f, $"{spec.Name} {wheel.Name} node at {wheel.Node.LocalPosition}");
            Assert.True(Vector3.Distance(rest, wheel.Caliper.LocalPosition) < 1e-4f);
            var tyre = wheel.View.GetComponent<MeshFilter>()!.Mesh!.Bounds;
            // The bounds are in the wheel's own space with the axle at the origin, so an equal
            // reach in Y and Z shows that the tyre is round and centred.
            Assert.Equal(spec.WheelRadius, tyre.Max.Y, 0.005f);
            Assert.Equal(spec.WheelRadius, tyre.Max.Z, 0.005f);

            // No body vertex lies inside the tyre's cylinder.
            foreach (var p in model.BodyMesh.Vertices)
            {
                // A point beyond the tyre's width on either side cannot be inside it, however near
                // the axle it is when seen from the side.
                if (MathF.Abs(p.X - rest.X) > spec.WheelWidth * 0.5f) continue;
                var reach = new Vector2(p.Y - rest.Y, p.Z - rest.Z).Length();
                Assert.True(reach > spec.WheelRadius, $"{spec.Name}: body point {p} is inside the {wheel.Name} tyre");
            }
        }
        var com = model.Com.LocalPosition;
        Assert.Equal(0f, com.Z, 1e-4f);
        Assert.Equal(spec.CentreOfMassHeight, com.Y, 1e-4f);
    }

    [Fact]
    public void EveryLampHasAMaterialOfItsOwn()
    {
        // One shared car and one fresh car of the same model, so the lamps are compared within a
        // car and between two cars.
        var a = Model(CarRoster.Hatch);
        var b = CarRoster.Build(CarRoster.Hatch);
        var lamps = new[] { a.HeadlightLeft, a.HeadlightRight, a.TailLightLeft, a.TailLightRight, a.BrakeLightLeft, a.BrakeLightRight,
            b.HeadlightLeft, b.HeadlightRight, b.TailLightLeft, b.TailLightRight, b.BrakeLightLeft, b.BrakeLightRight };
        // Twelve lamps need twelve materials; a shared one would light two lamps when only one is
        // switched on.
        Assert.Equal(lamps.Length, lamps.Select(l => l.Material).Distinct().Count());
        foreach (var lamp in lamps)
        {
            Assert.Same(lamp.Material, lamp.Renderer.Material);
            Assert.Same(lamp.Object, lamp.Renderer.Object);
            Assert.Equal(Color.Black, lamp.Material.EmissionColor);
        }
        Assert.NotSame(a.Paint, b.Paint);
        // Tyre materials, unlike lamps and paint, are shared even between different models.
        Assert.Same(a.Wheels[0].View.GetComponent<MeshRenderer>()!.Material, Model(CarRoster.Super).Wheels[0].View.GetComponent<MeshRenderer>()!.Material);
        Assert.True(a.GlassMaterial.Transparent);
    }

    [Fact]
    public void SilhouettesDifferFromCarToCar()
    {
        var bounds = Enumerable.Range(0, CarRoster.Specs.Count).Select(i => Model(i).BodyMesh.Bounds).ToArray();
        for (var i = 0; i < bounds.Length; i++)
            for (var j = i + 1; j < bounds.Length; j++)
            {
                // A difference above 0.05 along any one axis is enough to tell two bodies apart.
                var d = Vector3.Abs(bounds[i].Size - bounds[j].Size);
                Assert.True(MathF.Max(d.X, MathF.Max(d.Y, d.Z)) > 0.05f, $"{CarRoster.Specs[i].Name} and {CarRoster.Specs[j].Name} have the same size body");
            }
        var super = CarRoster.Specs[CarRoster.Super];
        // The supercar is left out of its own comparison because the test is strict: another car
        // of equal height fails. The wheel test below allows ties.
        Assert.True(CarRoster.Specs.All(s => s == super || s.Height > super.Height), "the supercar is the lowest");
        Assert.True(CarRoster.Specs.All(s => s.WheelRadius <= CarRoster.Specs[CarRoster.Offroad].WheelRadius), "the 4x4 has the biggest wheels");
    }

    [Fact]
    public void ExtrasAndMarkersFollowTheStyle()
    {
        var pickup = Model(CarRoster.Pickup);
        Assert.NotNull(pickup.TowHitch);
        // The rear axle is half a wheelbase behind the origin and the body ends one overhang
        // further back. With 3.2 and 1.1 the hitch must lie beyond Z -2.7.
        Assert.True(pickup.TowHitch!.LocalPosition.Z < -pickup.Spec.Wheelbase * 0.5f - pickup.Spec.RearOverhang);
        Assert.NotNull(pickup.Root.Find("Bed"));
        var police = Model(CarRoster.Interceptor);
        Assert.NotNull(police.LightBarMount);
        Assert.Equal(police.Spec.Height, police.LightBarMount!.LocalPosition.Y, 0.02f);
        Assert.NotNull(Model(CarRoster.Offroad).Root.Find("RoofRack"));
        Assert.NotNull(Model(CarRoster.Coupe).Root.Find("Spoiler"));
        var hatch = Model(CarRoster.Hatch);
        Assert.Null(hatch.LightBarMount);
        // Every car has a hitch point for a trailer; only the towing cars show the bar and ball.
        Assert.NotNull(hatch.TowHitch);
        Assert.Null(hatch.Root.Find("Spoiler"));
    }

    /// <summary>
    /// Pairs a phrase the error must contain with a change that spoils the spec. In the silhouette
    /// case the third point steps back from 0.5 to 0.4, and the message counts points from zero,
    /// hence "point 2".
    /// </summary>
    public static TheoryData<string, Func<CarModelSpec, CarModelSpec>> BadSpecs() => new()
    {
        { "wheelbase", s => s with { Wheelbase = s.Length } },
        { "silhouette point 2", s => s with { Silhouette = new[] { new ProfilePoint(0f, 0.5f), new ProfilePoint(0.5f, 1f), new ProfilePoint(0.4f, 0.9f) } } },
        { "proportions", s => s with { RoofStart = 0.9f } },
        { "ground clearance", s => s with { GroundClearance = 2f } },
        { "wheel radius", s => s with { WheelRadius = -0.3f } },
    };

    [Theory]
    [MemberData(nameof(BadSpecs))]
    public void AMisshapenSpecIsRefusedByName(string what, Func<CarModelSpec, CarModelSpec> spoil)
    {
        // Each change is a "with" expression, which copies the spec, so the roster's own entry
        // stays as it was and keeps the name 'Hatch'.
        var bad = spoil(CarRoster.Specs[CarRoster.Hatch]);
        var error = Assert.Throws<ArgumentException>(() => CarModelBuilder.Build(bad));
        Assert.Contains("'Hatch'", error.Message);
        Assert.Contains(what, error.Message);
    }

    [Theory]
    [MemberData(nameof(Roster))]
    public void CarsOfOneModelShareTheirWheelsAndDentTheirOwnBody(int index)
    {
        // Both cars are built afresh and not taken from the cache, because the body of one is
        // dented below.
        var a = CarRoster.Build(index);
        var b = CarRoster.Build(index);
        static Mesh MeshOf(SceneObject o) => o.GetComponent<MeshFilter>()!.Mesh!;
        // Wheels and the steering wheel never dent: one mesh for every car of the model.
        Assert.Same(MeshOf(a.Wheels[0].View), MeshOf(b.Wheels[0].View));
        Assert.Same(MeshOf(a.SteerWheel), MeshOf(b.SteerWheel));
        // What dents is each car's own copy of the same shape.
        foreach (var (x, y) in new[] { (a.Body, b.Body), (a.Glass, b.Glass), (a.DoorLeft, b.DoorLeft), (a.Bonnet, b.Bonnet), (a.BumperFront, b.BumperFront), (a.HeadlightLeft.Object, b.HeadlightLeft.Object) })
        {
            Assert.NotSame(MeshOf(x), MeshOf(y));
            // A separate mesh is not enough: two meshes over one vertex array would still dent
            // together, so the arrays must differ while their contents match.
            Assert.NotSame(MeshOf(x).Vertices, MeshOf(y).Vertices);
            Assert.Equal(MeshOf(x).Vertices, MeshOf(y).Vertices);
        }
        Assert.Same(a.BodyMesh, MeshOf(a.Body));
        // Writes into the array in place. A third car built afterwards must still have the old
        // vertex, which shows that the dent did not reach the shape later cars are made from.
        MeshOf(a.Body).Vertices[0] += Vector3.UnitY;
        Assert.NotEqual(MeshOf(a.Body).Vertices[0], CarRoster.Build(index).BodyMesh.Vertices[0]);
    }
}
