/*
 * Loads the showcase headless and checks that each roster car stands in its slot and that the
 * camera then moves in on the first car.
 */
using Kestro.Content.Scenes.CarShowcase;
using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Tests.Meshes;

public class CarShowcaseSceneTests
{
    [Fact]
    public void TheShowcaseStandsEveryCarInARowAndTheCameraTours()
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = 0.1f });
        var host = testHost.Host;
        GameContent.Register(host);
        host.Scenes.LoadNow(CarShowcaseScene.Name);
        var scene = host.ActiveScene;
        for (var i = 0; i < CarRoster.Specs.Count; i++)
        {
            var car = scene.FindByName(CarRoster.Specs[i].Name);
            Assert.NotNull(car);
            Assert.Equal(CarShowcaseScene.Slot(i), car!.Position);
            Assert.NotNull(car.Find("WheelFLView/Rim"));
        }
        var camera = scene.FindComponent<Camera>()!;
        testHost.RunFrame(0.1f);
        // Taken after a single frame, as the far position that the later one is compared with.
        var wide = camera.Object.Position;
        while (host.Time.FrameSeconds < ShowcaseTour.WideShotSeconds + ShowcaseTour.SecondsPerCar * 0.5f) testHost.RunFrame(0.1f);
        // The clock is now past the wide shot by half a car's time, the middle of the first car's
        // turn.
        var near = camera.Object.Position;
        Assert.True(Vector3.Distance(near, CarShowcaseScene.Slot(0)) < Vector3.Distance(wide, CarShowcaseScene.Slot(0)), "the tour closes in on the first car");
    }
}
