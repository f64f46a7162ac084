using Kestro.Engine;

namespace Kestro.Game.Tests.flow.SceneUtilities;

public sealed class WeatherTests
{
    [Theory]
    // level, rain, snow
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, false, true)]
    [InlineData(6, true, true)]
    [InlineData(10, false, true)]
    [InlineData(11, false, false)] // past the table: dry
    public void EachPlayersCameraGetsTheLevelsRainAndSnow(int level, bool rain, bool snow)
    {
        using var host = new UtilityTestHost(ctx => ctx.Create("Weather").AddComponent<Weather_change_script>(), buildIndex: level);
        host.Run(1);
        // The player arrives after the level has started, with both effects on.
        var player = new SceneObject("PlayerController_car_0");
        var view = new SceneObject("CameraView", new SceneObject("VerticalAngle", new SceneObject("HorizontalAngle", new SceneObject("Camera", player))));
        var rainFx = new SceneObject("HR_Rain", view);
        var snowFx = new SceneObject("DropsSnow", view);
        host.Scene.Add(player);
        host.Run((int)(Weather_change_script.LookInterval / UtilityTestHost.Step) + 2);
        Assert.Equal(rain, rainFx.ActiveSelf);
        Assert.Equal(snow, snowFx.ActiveSelf);
    }

    [Fact]
    public void AControllerNamedAfterItJoinedIsFoundAndOneThatIsReplacedIsFoundAgain()
    {
        using var host = new UtilityTestHost(ctx => ctx.Create("Weather").AddComponent<Weather_change_script>(), buildIndex: 2);
        var look = (int)(Weather_change_script.LookInterval / UtilityTestHost.Step) + 2;
        (SceneObject Player, SceneObject Rain) Arrive(string name)
        {
            var player = new SceneObject(name);
            var view = new SceneObject("CameraView", new SceneObject("VerticalAngle", new SceneObject("HorizontalAngle", new SceneObject("Camera", player))));
            var rain = new SceneObject("HR_Rain", view);
            rain.SetActive(false);
            host.Scene.Add(player);
            return (player, rain);
        }
        var (first, firstRain) = Arrive("PlayerController(Clone)");
        host.Run(look);
        Assert.False(firstRain.ActiveSelf);
        // The game names the controller after its car once it is bound.
        first.Name = "PlayerController_car_0";
        host.Run(look);
        Assert.True(firstRain.ActiveSelf);
        first.Destroy();
        var (_, secondRain) = Arrive("PlayerController_car_0");
        host.Run(look);
        Assert.True(secondRain.ActiveSelf);
    }

    [Fact]
    public void AControllerThatIsSwitchedOnLaterIsFoundThenAndOfTwoNamesakesTheNearerTheRootWins()
    {
        using var host = new UtilityTestHost(ctx => ctx.Create("Weather").AddComponent<Weather_change_script>(), buildIndex: 2);
        var look = (int)(Weather_change_script.LookInterval / UtilityTestHost.Step) + 2;
        SceneObject Rain(SceneObject player)
        {
            var view = new SceneObject("CameraView", new SceneObject("VerticalAngle", new SceneObject("HorizontalAngle", new SceneObject("Camera", player))));
            var rain = new SceneObject("HR_Rain", view);
            rain.SetActive(false);
            return rain;
        }
        // Two objects of the same name: the one deeper in the tree is off to begin with.
        var holder = new SceneObject("Holder");
        var deep = new SceneObject("PlayerController_car_1", new SceneObject("Inner", holder));
        var deepRain = Rain(deep);
        deep.SetActive(false);
        host.Scene.Add(holder);
        host.Run(look);
        Assert.False(deepRain.ActiveSelf);
        deep.SetActive(true);
        host.Run(look);
        Assert.True(deepRain.ActiveSelf);
        // Replaced by two of the same name at once: a search by name goes level by level, so the one nearer the
        // root wins even though it joined last.
        deep.Destroy();
        var deeper = new SceneObject("PlayerController_car_1", new SceneObject("Inner", holder));
        var deeperRain = Rain(deeper);
        var near = new SceneObject("PlayerController_car_1", holder);
        var nearRain = Rain(near);
        host.Run(look);
        Assert.True(nearRain.ActiveSelf);
        Assert.False(deeperRain.ActiveSelf);
    }
}
