using Kestro.Engine;

namespace Kestro.Game.Tests.flow.SceneUtilities;

/// <summary>A headless host whose only scene is built by the test, so that reloading it builds it afresh.</summary>
internal sealed class UtilityTestHost : IDisposable
{
    public const float Step = 0.02f;

    public UtilityTestHost(Action<SceneBuildContext> build, bool? online = true, int buildIndex = 0)
    {
        Host = new EngineHost(new EngineOptions { FixedFrameTime = Step });
        Host.Platform.Network.Override = online;
        for (var i = 0; i < buildIndex; i++) Host.Scenes.AddToBuildList(new SceneDefinition("empty" + i, _ => { }));
        Host.Scenes.AddToBuildList(new SceneDefinition("level", build));
        Host.Scenes.LoadNow(buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public EngineHost Host { get; }
    public Scene Scene => Host.ActiveScene;

    public void Run(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.RunFrame(Step);
    }

    public void Dispose() => Host.Dispose();
}
