/*
 * Exercises the controller that turns collisions into dents, part damage and collider rebuilds.
 * Hits enter in two ways: OnCollision takes a contact report and filters it by strength, time and
 * number of contacts, while SetDamage applies one prepared hit directly. After a direct SetDamage,
 * FinalizeDamage must be called to write the dented vertices back to the meshes; convex hulls that
 * have no mesh of their own follow in a later physics step. Tests that need a vehicle build their
 * own rig or host, so dents do not carry over between them.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.vehicle.Damage;

public class VehicleDamageControllerTests
{
    private static readonly Vector3 NosePoint = new(0f, 0f, DamageRig.NoseZ);

    /// <summary>
    /// The strength compared with 1 is the speed times the factor: 0.9 × 1 is refused, while 0.9 ×
    /// 2 = 1.8 passes. The comparison is strict.
    /// </summary>
    [Theory]
    // relative speed, damage factor, processed
    [InlineData(0.9f, 1f, false)]
    [InlineData(0.9f, 2f, true)]
    [InlineData(1f, 1f, false)] // a strength of exactly 1 is still too weak
    [InlineData(14f, 1f, true)]
    public void AHitMustBeStrongerThanOneAfterTheDamageFactor(float speed, float factor, bool processed)
    {
        using var rig = new DamageRig();
        // Running some frames first moves the clock off zero, so a LastHitTime that was set can be
        // told from the 0 it holds when the hit is refused.
        rig.Run(10);
        rig.Damage.DamageFactor = factor;
        var before = (Vector3[])rig.NoseMesh.Vertices.Clone();
        rig.Damage.OnCollision(DamageRig.NoseContacts(NosePoint), new Vector3(0f, 0f, -speed), Vector3.Zero, null, false);
        Assert.Equal(processed ? 1 : 0, rig.Damage.HitCount);
        Assert.Equal(processed ? rig.Host.Time.Time : 0f, rig.Damage.LastHitTime);
        // OnCollision writes its dents back itself, so the vertices have moved here without the
        // FinalizeDamage call that a direct SetDamage needs.
        Assert.Equal(processed, DamageRig.CountMoved(before, rig.NoseMesh.Vertices) > 0);
    }

    /// <summary>
    /// Two frames are 0.04 s and six are 0.12 s, so the default minimum time must lie between them;
    /// changing that default beyond either value breaks a row.
    /// </summary>
    [Theory]
    // frames between the two hits (0.02 s each), second processed
    [InlineData(2, false)]
    [InlineData(6, true)]
    public void HitsCloserThanTheMinimumTimeAreIgnored(int frames, bool secondProcessed)
    {
        using var rig = new DamageRig();
        rig.Run(10);
        var contacts = DamageRig.NoseContacts(NosePoint);
        rig.Damage.OnCollision(contacts, new Vector3(0f, 0f, -10f), Vector3.Zero, null, false);
        rig.Run(frames);
        rig.Damage.OnCollision(contacts, new Vector3(0f, 0f, -10f), Vector3.Zero, null, false);
        Assert.Equal(secondProcessed ? 2 : 1, rig.Damage.HitCount);
    }

    /// <summary>
    /// At or below a tenth of the vehicle's mass the factor is the square root of the mass ratio:
    /// √(50 / 1000) = 0.2236. Above it the factor jumps straight to 1, so 100 kg gives 0.3162 but
    /// 101 kg gives 1. A kinematic body counts in full whatever its mass.
    /// </summary>
    [Theory]
    // other body's mass (the vehicle has 1,000 kg), kinematic, expected factor
    [InlineData(50f, false, 0.2236068f)]
    [InlineData(200f, false, 1f)]
    [InlineData(100f, false, 0.3162278f)] // exactly a tenth still counts as light
    [InlineData(101f, false, 1f)]
    [InlineData(5f, true, 1f)]
    public void LightBodiesHitSofterByTheSquareRootOfTheirShare(float mass, bool kinematic, float expected)
    {
        using var rig = new DamageRig();
        var other = new SceneObject("Other");
        var body = other.AddComponent<RigidBody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        rig.Add(other);
        rig.Run();
        Assert.Equal(expected, rig.Damage.MassFactor(body), 4);
        // No other body, as when hitting something without a RigidBody, means an unreduced hit.
        Assert.Equal(1f, rig.Damage.MassFactor(null));
    }

    [Theory]
    // distance of the hit from the nose's centre vertex along +z; whether that vertex moves (force 100 gives R = 3)
    [InlineData(2.9f, true)]
    [InlineData(3f, false)]
    public void AVertexAtTheRadiusStaysPut(float distance, bool moves)
    {
        using var rig = new DamageRig();
        rig.Run();
        // The search compares floats exactly, so the nose grid must have a vertex right on
        // NosePoint. Without one, IndexOf returns -1 and the read at the end throws.
        var centre = Array.IndexOf(rig.NoseMesh.Vertices, NosePoint);
        // The hit point is moved straight out from the vertex, so the offset equals their
        // distance. The reach test is strict: 2.9 lies within the radius of 3, and 3 does not.
        rig.Damage.SetDamage(DamageRig.HeadOn(NosePoint + new Vector3(0f, 0f, distance), 100f));
        rig.Damage.FinalizeDamage();
        Assert.Equal(moves, rig.NoseMesh.Vertices[centre] != NosePoint);
    }

    [Fact]
    public void ADentPushesVerticesAlongTheForceByTheCurveAndRecomputesNormalsAndBounds()
    {
        using var rig = new DamageRig();
        rig.Run();
        var mesh = rig.NoseMesh;
        var before = (Vector3[])mesh.Vertices.Clone();
        var centre = Array.IndexOf(before, NosePoint);
        rig.Damage.SetDamage(DamageRig.HeadOn(NosePoint, 20f));
        Assert.Equal(before, mesh.Vertices); // written back only when the hit is finalised
        rig.Damage.FinalizeDamage();

        // k = 1 × (1 + 1) × 0.3 = 0.6 at the centre; displacement = |F| × k × 0.01 × DeformMultiplier × w(0).
        var expected = 20f * 0.6f * 0.01f * 0.3f;
        // The sum comes to 20 × 0.6 × 0.01 × 0.3 = 0.036, so the centre vertex sinks 3.6 cm along
        // -z and keeps its x.
        Assert.Equal(NosePoint.Z - expected, mesh.Vertices[centre].Z, 5);
        Assert.Equal(0f, mesh.Vertices[centre].X, 5);
        for (var i = 0; i < before.Length; i++)
            Assert.True(mesh.Vertices[i].Z <= before[i].Z, "vertices only move along the force");
        // Bounds left over from before the dent would still start at the flat nose and fail here.
        // The 0.99 leaves room for rounding.
        Assert.True(mesh.Bounds.Min.Z < NosePoint.Z - expected * 0.99f);
        Assert.NotEqual(-Vector3.UnitZ, mesh.Normals![centre + 3]);
    }

    [Theory]
    // force (sets the radius: small dents re-shade their region, large ones the whole mesh)
    [InlineData(6f)]
    [InlineData(45f)]
    public void TheDentedRegionIsShadedAsTheWholeMeshWouldBe(float force)
    {
        using var rig = new DamageRig();
        rig.Run();
        rig.Damage.SetDamage(DamageRig.HeadOn(NosePoint + new Vector3(0.3f, 0.2f, 0f), force));
        rig.Damage.FinalizeDamage();
        // The second dent overlaps the first and lands off-centre on the other side, so its
        // normals must be worked out on a surface that is already bent.
        rig.Damage.SetDamage(DamageRig.HeadOn(NosePoint - new Vector3(0.4f, 0.1f, 0f), force));
        rig.Damage.FinalizeDamage();
        // The reference has the same dented vertices but has its normals recomputed over the whole
        // mesh. A seam at the edge of a partly re-shaded region would show up as a difference.
        var reference = rig.NoseMesh.Clone();
        reference.RecalculateNormals();
        for (var i = 0; i < reference.VertexCount; i++)
            Assert.True(Vector3.Distance(reference.Normals![i], rig.NoseMesh.Normals![i]) < 1e-5f, $"normal {i}");
        // Without this check the test could pass on a nose that was not dented, since flat normals
        // would agree as well. A fresh grid supplies the undented positions.
        Assert.True(DamageRig.CountMoved(DamageRig.Grid(DamageRig.NoseZ, 21).Vertices, rig.NoseMesh.Vertices) > 0);
    }

    [Fact]
    public void AForceAimedAwayFromTheCentreOrAgainstTheNormalDoesNothing()
    {
        using var rig = new DamageRig();
        rig.Run();
        // The event belongs to SetDamage: a hit with no weight raises nothing, and the head-on hit
        // below raises it once before any FinalizeDamage.
        var raised = 0;
        rig.Damage.OnDamageAction += _ => raised++;
        var before = (Vector3[])rig.NoseMesh.Vertices.Clone();
        // Pulling the nose outwards: the facing weight is 0.
        rig.Damage.SetDamage(new DamageData { DamagePoint = NosePoint, DamageForce = new Vector3(0f, 0f, 20f), SurfaceNormal = -Vector3.UnitZ, MassFactor = 1f });
        rig.Damage.FinalizeDamage();
        Assert.Equal(before, rig.NoseMesh.Vertices);
        Assert.Equal(0, raised);
        rig.Damage.SetDamage(DamageRig.HeadOn(NosePoint, 20f));
        Assert.Equal(1, raised);
    }

    [Fact]
    public void APartNearTwoContactPointsTakesTheLargerDamageOnce()
    {
        using var rig = new DamageRig(car =>
        {
            var lamp = new SceneObject("Lamp", car) { LocalPosition = new Vector3(0.3f, 0f, DamageRig.NoseZ) };
            lamp.AddComponent(new LoggingPart { Health = 100f });
        });
        rig.Run(10);
        var lamp = rig.Car.Find("Lamp")!.GetComponent<LoggingPart>()!;
        var near = new Vector3(0.3f, 0f, DamageRig.NoseZ);
        var far = new Vector3(-0.3f, 0f, DamageRig.NoseZ);
        // The far point, 0.6 away from the lamp, comes first in the report. Keeping the first
        // damage found would give too small a value, and adding both would give too large a one;
        // the lamp must get one change, from the near point.
        rig.Damage.OnCollision(DamageRig.NoseContacts(far, near), new Vector3(0f, 0f, -25f), Vector3.Zero, null, false);
        Assert.Single(lamp.Changes);

        // The same hit at the near point alone does the same damage.
        using var alone = new DamageRig(car =>
        {
            var l = new SceneObject("Lamp", car) { LocalPosition = new Vector3(0.3f, 0f, DamageRig.NoseZ) };
            l.AddComponent(new LoggingPart { Health = 100f });
        });
        alone.Run(10);
        var single = alone.Car.Find("Lamp")!.GetComponent<LoggingPart>()!;
        alone.Damage.OnCollision(DamageRig.NoseContacts(near), new Vector3(0f, 0f, -25f), Vector3.Zero, null, false);
        Assert.Equal(single.Changes[0], lamp.Changes[0], 4);
        Assert.True(lamp.Changes[0] < 0f);
    }

    [Fact]
    public void OnlyMaxContactPointsOfAReportAreUsedAndStayReportsFlipTowardsTheVehicle()
    {
        using var rig = new DamageRig();
        rig.Run(10);
        // Holds the force of each raised hit, not its position.
        var points = new List<Vector3>();
        rig.Damage.OnDamageAction += d => points.Add(d.DamageForce);
        var contacts = DamageRig.NoseContacts(NosePoint, NosePoint + Vector3.UnitX * 0.5f, NosePoint - Vector3.UnitX * 0.5f);
        // A continuing push whose impulse (scaled by 0.001) outweighs the relative speed and points out of the vehicle.
        rig.Damage.OnCollision(contacts, Vector3.Zero, new Vector3(0f, 0f, 12_000f), null, true);
        Assert.Equal(2, points.Count);
        Assert.All(points, f => Assert.True(Vector3.Distance(new Vector3(0f, 0f, -12f), f) < 1e-4f, $"force {f}"));
    }

    [Fact]
    public void IgnoredMeshesKeepTheirShapeButAMeshOnTheIgnoredObjectItselfDents()
    {
        // The callback runs on the car before the rig's first frame, so both ignore lists are
        // already filled when the controller first runs.
        using var rig = new DamageRig(car =>
        {
            var group = DamageRig.Part(car, "Group", Vector3.Zero, DamageRig.Grid(DamageRig.NoseZ, 5));
            DamageRig.Part(group, "Below", Vector3.Zero, DamageRig.Grid(DamageRig.NoseZ, 5));
            var listed = DamageRig.Part(car, "Listed", Vector3.Zero, DamageRig.Grid(DamageRig.NoseZ, 5));
            var damage = car.GetComponent<VehicleDamageController>()!;
            damage.IgnoreFindInChildsMeshesAndColliders.Add(group);
            damage.IgnoreDeformMeshes.Add(listed.GetComponent<MeshFilter>()!);
        });
        rig.Run();
        // Looks the mesh up by path on each call, so it reads the mesh the filter holds at that
        // moment rather than one remembered from before.
        Vector3[] Verts(string path) => rig.Car.Find(path)!.GetComponent<MeshFilter>()!.Mesh!.Vertices;
        var before = new[] { "Group", "Group/Below", "Listed" }.Select(p => (Vector3[])Verts(p).Clone()).ToArray();
        rig.Damage.SetDamage(DamageRig.HeadOn(NosePoint, 30f));
        rig.Damage.FinalizeDamage();
        // An entry in the find-in-children list shields what lies below the object, not the
        // object's own mesh. A mesh filter listed in IgnoreDeformMeshes is shielded itself.
        Assert.True(DamageRig.CountMoved(before[0], Verts("Group")) > 0);
        Assert.Equal(before[1], Verts("Group/Below"));
        Assert.Equal(before[2], Verts("Listed"));
    }

    [Fact]
    public void TwoVehiclesFromOneTemplateDentApart()
    {
        // The template stays out of the scene, so it does not run and keeps the mesh that its
        // copies start from.
        using var rig = new DamageRig(addToScene: false);
        var template = rig.Car;
        var shared = template.Find("Nose")!.GetComponent<MeshFilter>()!.Mesh!;
        var original = (Vector3[])shared.Vertices.Clone();
        var first = TemplateCopier.Copy(template);
        var second = TemplateCopier.Copy(template);
        rig.Add(first);
        rig.Add(second);
        rig.Run();
        Mesh NoseOf(SceneObject car) => car.Find("Nose")!.GetComponent<MeshFilter>()!.Mesh!;
        // By the end of the first frame the two copies must hold different Mesh objects. If they
        // shared one, denting the first would also dent the second and the template.
        Assert.NotSame(NoseOf(first), NoseOf(second));
        first.GetComponent<VehicleDamageController>()!.SetDamage(DamageRig.HeadOn(NosePoint, 30f));
        first.GetComponent<VehicleDamageController>()!.FinalizeDamage();
        Assert.True(DamageRig.CountMoved(original, NoseOf(first).Vertices) > 0);
        Assert.Equal(original, NoseOf(second).Vertices);
        Assert.Equal(original, shared.Vertices);
    }

    [Fact]
    public void CollisionMeshesFollowTheDentsInTheirOwnArrays()
    {
        var hullPoints = DamageRig.Grid(DamageRig.NoseZ, 7).Vertices;
        using var rig = new DamageRig(car =>
        {
            var hull = car.AddComponent<MeshCollider>();
            hull.Convex = true;
            // Grids at the nose and at the opposite end give the convex hull some depth. A convex
            // shape is built from its points, so the triangle list may be empty.
            hull.SetMesh(hullPoints.Concat(DamageRig.Grid(-DamageRig.NoseZ, 3).Vertices).ToArray(), Array.Empty<int>());
            // A visible mesh with its own collider hands the collider its mesh.
            var boxMesh = MeshShapes.Box(new Vector3(2f, 0.5f, 0.4f));
            var box = DamageRig.Part(car, "Box", new Vector3(0f, 0f, DamageRig.NoseZ - 0.2f), boxMesh);
            var boxCollider = box.AddComponent<MeshCollider>();
            boxCollider.Convex = true;
            boxCollider.SetMesh(boxMesh.Vertices, boxMesh.Triangles);
        });
        rig.Run();
        var rootHull = rig.Car.GetComponent<MeshCollider>()!;
        var boxCollider = rig.Car.Find("Box")!.GetComponent<MeshCollider>()!;
        var boxMesh = rig.Car.Find("Box")!.GetComponent<MeshFilter>()!.Mesh!;
        var original = rootHull.Vertices!;
        var start = (Vector3[])original.Clone();
        // Here the collider and the visible mesh share one vertex array. This link has to hold
        // again after the dent, or the box would look dented but collide as before.
        Assert.Same(boxMesh.Vertices, boxCollider.Vertices);
        var boxBefore = (Vector3[])boxMesh.Vertices.Clone();
        // Makes the dent deep enough for a hull rebuild: 30 × 0.6 × 0.01 × 1 = 18 cm, against 5.4
        // cm with a multiplier of 0.3.
        rig.Damage.DeformMultiplier = 1f;
        rig.Damage.SetDamage(DamageRig.HeadOn(NosePoint, 30f));
        rig.Damage.FinalizeDamage();
        // The hull takes the dent in the next physics step (no contact is holding it back).
        Assert.True(rig.Damage.CollidersPending);
        Assert.Same(original, rootHull.Vertices);
        rig.Run();
        Assert.False(rig.Damage.CollidersPending);
        Assert.True(DamageRig.CountMoved(start, rootHull.Vertices!) > 0);
        Assert.Equal(start, original); // the points the collider started with (a template's) are untouched
        Assert.Same(boxMesh.Vertices, boxCollider.Vertices);
        Assert.True(DamageRig.CountMoved(boxBefore, boxCollider.Vertices!) > 0);
        // A Damaged flag still set here would mean that a mesh is waiting for work already done.
        Assert.All(rig.Damage.Meshes, m => Assert.False(m.Damaged));
        // Further physics steps on the rebuilt shapes; the test fails if one of them throws.
        rig.Run(2);
    }

    [Fact]
    public void TheHullWaitsForDeepEnoughDentsAndForTheContactsToEnd()
    {
        using var rig = new DamageRig(car =>
        {
            var hull = car.AddComponent<MeshCollider>();
            hull.Convex = true;
            hull.SetMesh(DamageRig.Grid(DamageRig.NoseZ, 7).Vertices.Concat(DamageRig.Grid(-DamageRig.NoseZ, 3).Vertices).ToArray(), Array.Empty<int>());
        });
        rig.Run();
        var hull = rig.Car.GetComponent<MeshCollider>()!;
        var original = hull.Vertices;
        // 20 × 0.6 × 0.01 × 0.3 = 3.6 cm a hit at the nose, short of the 10 cm a rebuild waits for.
        for (var i = 0; i < 2; i++)
        {
            rig.Damage.SetDamage(DamageRig.HeadOn(NosePoint, 20f));
            rig.Damage.FinalizeDamage();
            rig.Run(20);
            // A rebuild gives the hull a new array, so the same reference means that none took
            // place. Two hits add up to 7.2 cm, and 20 frames of waiting do not make up for the
            // missing depth.
            Assert.Same(original, hull.Vertices);
        }
        // The third hit adds up to more than 10 cm, but a contact that keeps reporting holds the rebuild back.
        var contacts = DamageRig.NoseContacts(NosePoint);
        // Another 3.6 cm brings the total to 10.8 cm, so the rebuild becomes due.
        rig.Damage.OnCollision(contacts, new Vector3(0f, 0f, -20f), Vector3.Zero, null, false);
        Assert.True(rig.Damage.CollidersPending);
        for (var i = 0; i < 30; i++)
        {
            // A strength of 0.5 is too weak to count as a hit and adds no dent, yet the report
            // still restarts the wait for the contacts to end.
            rig.Damage.OnCollision(contacts, new Vector3(0f, 0f, -0.5f), Vector3.Zero, null, true);
            rig.Run();
        }
        Assert.Same(original, hull.Vertices);
        // Rounds the delay up to whole frames and adds one, so that rounding in the clock cannot
        // leave the wait a frame short.
        rig.Run((int)MathF.Ceiling(rig.Damage.ColliderRebuildDelay / DamageRig.Step) + 1);
        Assert.NotSame(original, hull.Vertices);
        Assert.False(rig.Damage.CollidersPending);
    }

    [Fact]
    public void MovablePartsAreShovedAndDetachablePartsFeelTheForce()
    {
        using var rig = new DamageRig(car =>
        {
            var wheel = new SceneObject("Part", car) { LocalPosition = new Vector3(0f, 0f, DamageRig.NoseZ - 0.2f) };
            wheel.AddComponent(new ShovedPart());
            var bumper = new SceneObject("Bumper", car) { LocalPosition = new Vector3(0f, 0f, DamageRig.NoseZ) };
            bumper.AddComponent(new DetachableObject { LooseForce = 100f });
        });
        rig.Run();
        var part = rig.Car.Find("Part")!.GetComponent<ShovedPart>()!;
        var bumper = rig.Car.Find("Bumper")!.GetComponent<DetachableObject>()!;
        rig.Damage.SetDamage(DamageRig.HeadOn(NosePoint, 20f));
        // The shove and the loosening happen inside SetDamage, so no FinalizeDamage is needed to
        // see them.
        Assert.Single(part.Moves);
        Assert.True(part.Moves[0].Z < 0f && part.Moves[0].X == 0f);
        Assert.True(part.Object.LocalPosition.Z < DamageRig.NoseZ - 0.2f);
        // At the check point itself: M × k × w(0) = 20 × 0.6 × 1.
        Assert.Equal(100f - 12f, bumper.LooseHealth, 3);
    }

    [Fact]
    public void CopySettingsTakesTheTuningAndSharesTheCurveButNotTheIgnoreLists()
    {
        var curve = Curve.Linear(0f, 1f, 1f, 0f);
        var source = new VehicleDamageController
        {
            DamageFactor = 2f, MaxCollisionMagnitude = 40f, MaxImpulseMagnitude = 20f, MaxDeformRadiusInMaxMag = 2f, DeformMultiplier = 0.5f,
            MaxContactPoints = 3, MinTimeBetweenCollisions = 0.3f, DamageDistanceCurve = curve, UseNoise = false, NoiseSize = 4, CalculateNormals = false,
            EnableLogAndGizmo = true,
        };
        source.IgnoreDeformMeshes.Add(new MeshFilter());
        var target = new VehicleDamageController();
        target.CopySettings(source);
        Assert.Equal((2f, 40f, 20f, 2f, 0.5f, 3, 0.3f, false, 4, false),
            (target.DamageFactor, target.MaxCollisionMagnitude, target.MaxImpulseMagnitude, target.MaxDeformRadiusInMaxMag, target.DeformMultiplier,
                target.MaxContactPoints, target.MinTimeBetweenCollisions, target.UseNoise, target.NoiseSize, target.CalculateNormals));
        // Both controllers hold the same Curve object afterwards, so editing its keys through one
        // would affect the other.
        Assert.Same(curve, target.DamageDistanceCurve);
        Assert.Empty(target.IgnoreDeformMeshes);
        // The logging switch was on in the source, so it is left out of the copy just as the
        // ignore lists are.
        Assert.False(target.EnableLogAndGizmo);
    }

    [Fact]
    public void TheDefaultCurveFallsFromOneAtTheHitToNothingAtTheRadius()
    {
        var curve = VehicleDamageController.DefaultDistanceCurve;
        Assert.Equal(1f, curve.Evaluate(0f), 5);
        // A straight line would give 0.5 halfway. The three points fit (1 - x)², so damage drops
        // quickly near the hit and flattens towards the radius.
        Assert.Equal(0.25f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void AVehicleWithoutMeshesTakesHitsWithoutFailing()
    {
        using var test = new TestHost(DamageRig.Step);
        var car = new SceneObject("Bare");
        car.AddComponent<RigidBody>().Mass = 500f;
        var damage = car.AddComponent(new VehicleDamageController());
        test.Scene.Add(car);
        test.Run();
        // With no vertices to average, the centre falls back to zero instead of dividing by
        // nothing.
        Assert.Equal(Vector3.Zero, damage.LocalCenterPoint);
        damage.OnCollision(DamageRig.NoseContacts(new Vector3(0f, 0f, 1f)), new Vector3(0f, 0f, -10f), Vector3.Zero, null, false);
        // The hit counts although there is nothing to dent, so HitCount tells of accepted reports,
        // not of changed meshes.
        Assert.Equal(1, damage.HitCount);
        test.Run(); // and the frame after the hit runs clean
    }
}
