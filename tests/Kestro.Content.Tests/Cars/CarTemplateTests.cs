using Kestro.Content.Cars;
using Kestro.Engine;

namespace Kestro.Content.Tests.Cars;

/// <summary>The roster's templates are matched to scene cars by the name they declare before they are made, and the
/// throw-away warm-up drive runs the real car.</summary>
public class CarTemplateTests
{
    [Fact]
    public void EveryTemplateDeclaresTheNameOfTheCarItMakes()
    {
        using var test = new TestHost(0.02f);
        GameContent.Register(test.Host);
        B.ResetCache();
        var templates = B.GameSettings.AvailableVehicles;
        Assert.Equal(CarCatalog.Count, templates.Count);
        Assert.All(templates, t => Assert.False(t.IsMade));
        for (var i = 0; i < templates.Count; i++)
        {
            var made = templates[i].Object.GetComponent<VehicleController>()!;
            Assert.Equal(templates[i].VehicleName, made.VehicleName);
            Assert.Equal(CarCatalog.Tunings[i].Name, made.VehicleName);
            Assert.False(templates[i].Object.IsLive);
        }
        B.ResetCache();
    }

    [Fact]
    public void TheWarmUpDriveRunsTheCarWithoutAnError() => Assert.Equal(0, DrivingWarmUp.Drive());
}
