/*
 * Wraps TestHost, registers the test's builder as a scene, and loads it at once, so tests can use
 * Scene straight after construction.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.flow.SceneUtilities;

/// <summary>A headless host whose only scene is built by the test, so that reloading it builds it afresh.</summary>
internal sealed class UtilityTestHost : IDisposable
{
    public const float Step = 0.02f;

    public UtilityTestHost(Action<SceneBuildContext> build, bool? online = true, int buildIndex = 0)
    {
        Test = new TestHost(new EngineOptions { FixedFrameTime = Step });
        Host.Platform.Network.Override = online;
        // Empty scenes pad the build list so that the level lands on the wanted index: 2 registers
        // empty0 and empty1, then the level as 2.
        for (var i = 0; i < buildIndex; i++) Host.Scenes.AddToBuildList(new SceneDefinition("empty" + i, _ => { }));
        Host.Scenes.AddToBuildList(new SceneDefinition("level", build));
        Host.Scenes.LoadNow(buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public Scene Scene => Host.ActiveScene;

    public void Run(int frames = 1)
    {
        Test.Run(frames);
    }

    public void Dispose() => Test.Dispose();
}
