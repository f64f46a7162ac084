/*
 * Drives one blow into the left door without simulating a crash: the car is built and settled for
 * five frames, then two contact points and a velocity go straight to its damage controller. The
 * slow case must leave door and windows whole, the fast one must loosen that door and break the
 * glass. In both, the right door and right headlight stay intact, so damage has to remain local.
 */
using Kestro.Content.Cars;
using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Tests.Damage;

/// <summary>A blow on the hatch's left door, handed straight to its damage controller.</summary>
public class SideImpactTests
{
    [Theory]
    // speed of the blow (km/h), door comes loose, windows break
    [InlineData(30f, false, false)]
    [InlineData(80f, true, true)]
    public void AHardBlowOnADoorLoosensItAndBreaksTheWindows(float kmh, bool doorLoose, bool windowsBroken)
    {
        using var test = new TestHost();
        var host = test.Host;
        GameContent.Register(host);
        B.ResetCache();
        var car = CarCatalog.Build(0).Object;
        host.ActiveScene.Add(car);
        test.Run(5);
        var damage = car.GetComponent<VehicleDamageController>()!;
        var door = car.Find(CarModelBuilder.DoorLeftName)!;
        var point = door.TransformPoint(new Vector3(0f, 0f, -0.5f));
        var contacts = new[] { new ContactPoint(point, Vector3.UnitX, 0f), new ContactPoint(point + new Vector3(0f, 0.2f, 0.3f), Vector3.UnitX, 0f) };
        // Dividing by C.KPHMult turns km/h into engine speed. All of it lies along X, the axis of
        // both contact normals, so no part of the blow glances off.
        damage.OnCollision(contacts, new Vector3(kmh / C.KPHMult, 0f, 0f), Vector3.Zero, null, false);
        test.Run();

        Assert.Equal(doorLoose, door.GetComponent<DetachableObject>()!.IsLoose);
        Assert.False(car.Find(CarModelBuilder.DoorRightName)!.GetComponent<DetachableObject>()!.IsLoose);
        var glass = car.Find(CarModelBuilder.GlassName)!.GetComponent<GlassDO>()!;
        Assert.True(windowsBroken == glass.IsBroken, $"window health {glass.Health} of {glass.InitHealth}");
        Assert.False(car.Find(CarModelBuilder.HeadlightRightName)!.GetComponent<GlassDO>()!.IsBroken);
    }
}
