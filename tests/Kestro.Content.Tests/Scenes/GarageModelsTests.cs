/*
 * Tells which display models exist by counting the children of each car's stand while the garage
 * is browsed. At first only the saved car's stand may be filled, one step forward fills the next,
 * and going back and forth must leave that same model in place.
 */
using Kestro.Content.Scenes.MainMenu;
using Kestro.Content.Tests.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Scenes;

/// <summary>The garage makes a car's display model the first time it shows that car, and keeps it.</summary>
public class GarageModelsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void OnlyTheShownCarsModelIsMadeUntilThePlayerBrowses(int savedCar)
    {
        using var testHost = new TestHost();
        var host = testHost.Host;
        LevelHost.Register(testHost);
        // Saved before the scene loads, because the garage opens on the car it finds there.
        new SavedProgress(host.Progress).CurrentCar = savedCar;
        try
        {
            host.Scenes.LoadNow("0");
            testHost.Run();
            var garage = host.ActiveScene.FindComponent<Car_Select>()!;
            // Counts again on each call, so it shows the state at that moment.
            bool[] Made() => garage.Car_prefabs.Select(c => c.vehicle!.Children.Count > 0).ToArray();

            Assert.Equal(Enumerable.Range(0, garage.Car_prefabs.Length).Select(i => i == savedCar), Made());
            var stand = garage.Car_prefabs[savedCar].vehicle!;
            Assert.True(stand.ActiveSelf);
            Assert.NotEmpty(stand.GetComponentsInChildren<MeshRenderer>());

            garage.Next_Vehicle();
            testHost.Run();
            // Past the last car the index wraps round to 0.
            var next = (savedCar + 1) % garage.Car_prefabs.Length;
            Assert.True(Made()[next], "the next car's model was not made when it was shown");
            Assert.Equal(GarageDisplayModels.ModelName(next), garage.Car_prefabs[next].vehicle!.Name);
            // Kept so that the last check can compare identity, not just the number of children.
            var model = garage.Car_prefabs[next].vehicle!.Children[0];

            // Back and forth again: the model made first is the one shown, not a second copy.
            garage.Pre_Vehicle();
            testHost.Run();
            garage.Next_Vehicle();
            testHost.Run();
            Assert.Single(garage.Car_prefabs[next].vehicle!.Children);
            Assert.Same(model, garage.Car_prefabs[next].vehicle!.Children[0]);
        }
        finally { LevelHost.TearDown(testHost); }
    }
}
