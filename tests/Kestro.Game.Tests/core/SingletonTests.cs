/*
 * Checks that a singleton keeps its first instance within a scene and takes a new one after a
 * scene change. Director counts its AwakeSingleton calls, which shows whether an instance was
 * accepted.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.core;

public class SingletonTests
{
    private sealed class Director : Singleton<Director>
    {
        public int Awakened;
        protected override void AwakeSingleton() => Awakened++;
    }

    [Fact]
    public void ASecondInstanceRemovesItsOwnComponentAndANewSceneRegistersAgain()
    {
        using var testHost = new TestHost(new EngineOptions());
        var host = testHost.Host;
        host.Scenes.AddToBuildList(new SceneDefinition("One", ctx => ctx.Create("Director").AddComponent<Director>()));
        host.Scenes.AddToBuildList(new SceneDefinition("Two", ctx => ctx.Create("Director").AddComponent<Director>()));
        // No scene has the name 0, so the text selects the first entry of the build list by index.
        host.Scenes.LoadNow("0");
        var first = Director.Instance!;

        var duplicateObject = host.ActiveScene.Create("Another");
        var duplicate = duplicateObject.AddComponent<Director>();
        testHost.RunFrame(0.02f);

        Assert.Same(first, Director.Instance);
        // The rejected duplicate never ran its singleton setup. Its component is removed, but the
        // object that held it stays alive.
        Assert.Equal(0, duplicate.Awakened);
        Assert.False(duplicate.IsAlive());
        Assert.True(duplicateObject.IsAlive());

        host.Scenes.Load(1);
        testHost.RunFrame(0.02f);
        Assert.NotNull(Director.Instance);
        Assert.NotSame(first, Director.Instance);
        Assert.Equal(1, Director.Instance!.Awakened);
    }
}
