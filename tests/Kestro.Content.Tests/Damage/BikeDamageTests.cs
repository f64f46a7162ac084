/*
 * Checks the motorbike's damage, first on a bike that is only built and set up, then by riding one
 * into a wall. The ride brings the bike up to speed, copies the body's vertices, holds the speed
 * until VehicleDamageController counts a hit, and lets a second pass before it measures the
 * result. The copy has to be taken before the hit, since the dent is the distance between the old
 * and new vertices.
 */
using Kestro.Content.Cars;
using Kestro.Content.Tests.Cars;
using Kestro.Engine;

namespace Kestro.Content.Tests.Damage;

/// <summary>The motorbike ridden into a wall: its bodywork dents like a car's, its fairing tears off in a hard hit, and
/// its lamps break; tyres, bars and rider keep their shape.</summary>
public class BikeDamageTests
{
    private static int BikeIndex => Enumerable.Range(0, CarCatalog.Count).Single(CarCatalog.IsBike);

    [Fact]
    public void OnlyTheBodyworkDentsAndTheEngineFairingScreenAndLampsAreParts()
    {
        var bike = (BikeController)CarCatalog.Build(BikeIndex);
        var damage = bike.GetComponent<VehicleDamageController>()!;
        // No run steps this bike, so Setup is called by hand before the list of meshes is read.
        damage.Setup();
        var dented = damage.Meshes.Select(m => m.MeshObject.Name).ToList();
        Assert.Contains("Body", dented);
        Assert.Contains("Fairing", dented);
        foreach (var kept in new[] { "Rider", "RiderTorso", "Handlebar", "FrontFork", "SwingArm", "WheelFView", "WheelRView", "Rim" })
            Assert.DoesNotContain(kept, dented);
        Assert.IsType<EngineDO>(bike.EngineDamageableObject);
        Assert.NotNull(bike.Object.Find("Fairing")!.GetComponent<DetachableObject>());
        Assert.NotNull(bike.Object.Find("Glass")!.GetComponent<GlassDO>());
        Assert.All(bike.Object.GetComponentsInChildren<LightObject>(), l => Assert.NotNull(l.BrokenGlassMaterial));
    }

    [Theory]
    [InlineData(50f, false, 0.08f)]
    // A hard hit: the fairing tears off at 110 km/h.
    [InlineData(110f, true, 0.12f)]
    public void AWallDentsTheNoseBreaksTheHeadlampAndAHardHitTearsTheFairingOff(float kmh, bool fairingOff, float leastDent)
    {
        using var run = new HostedProvingRun(() => CarCatalog.Build(BikeIndex).Object);
        var bike = (BikeController)run.Car;
        var wall = run.Host.ActiveScene.Create("Wall");
        wall.Layer = Layers.Obstacles;
        wall.LocalPosition = new Vector3(0f, 1f, 150f);
        // Centred 1 m up and 150 m ahead, the box reaches from the ground to 2 m, and its near
        // face stands at 149.5 m.
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);
        var damage = bike.GetComponent<VehicleDamageController>()!;
        var fairing = bike.Object.Find("Fairing")!.GetComponent<DetachableObject>()!;
        var head = bike.GetComponent<CarLighting>()!.MainLights.Single(l => l.Object.Name == "Headlight");

        run.Driver.HoldHeading = 0f;
        run.Driver.Acceleration = 1f;
        run.Test.RunUntil(() => bike.CurrentSpeed * C.KPHMult >= kmh, 30f, $"the bike reaching {kmh} km/h");
        var body = damage.Meshes.Single(m => m.MeshObject.Name == "Body");
        // A copy, so that denting the mesh cannot change the values it is compared with.
        var before = body.Mesh.Vertices.ToArray();
        // The rider holds the speed up to the wall.
        var hitKmh = 0f;
        run.Test.RunUntil(() =>
        {
            // Stored before the hit count is read, so the value left at the end is the speed at
            // the check that first saw the hit.
            hitKmh = bike.CurrentSpeed * C.KPHMult;
            // Throttle grows with the missing speed: 2 km/h too slow gives 0.4, 5 km/h or more
            // gives full throttle, and at or above the target it is 0.
            run.Driver.Acceleration = Math.Clamp((kmh - hitKmh) * 0.2f, 0f, 1f);
            return damage.HitCount > 0;
        }, 10f, "the wall hit");
        Assert.InRange(hitKmh, kmh - 5f, kmh + 5f);
        run.Run(1f);

        var dent = 0f;
        // Takes the largest shift of a single vertex, which relies on denting to keep the vertices
        // in their order.
        for (var i = 0; i < before.Length; i++) dent = MathF.Max(dent, Vector3.Distance(before[i], body.Mesh.Vertices[i]));
        Assert.True(dent > leastDent, $"the body dented only {dent:0.000} m");
        Assert.True(dent < 0.4f, $"the body dented {dent:0.000} m");
        Assert.True(head.IsBroken, "the headlamp breaks");
        Assert.Equal(fairingOff, fairing.IsDetached);
        Assert.True(bike.InCrash, "and the rider is down");
    }
}
