using Kestro.Engine;

namespace Kestro.Game.Tests.flow.Ads;

/// <summary>A wall clock a test moves by hand.</summary>
internal sealed class FakeClock : TimeProvider
{
    public DateTimeOffset Now = new(2026, 12, 22, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>A headless engine with two scenes that each hold an <see cref="AdsController"/>, an advert service with
/// fixed short times, a hand-moved clock, and the log lines the run wrote. The class-wide advert codes start at 0.</summary>
internal sealed class AdsFixture : IDisposable
{
    public const float FrameTime = 0.05f;
    public const float LoadSeconds = 0.5f;
    public const float CloseDelaySeconds = 1f;
    public static readonly AdUnitSettings Units = new("house/test/interstitial", "house/test/app-open", "house/test/rewarded");

    public AdsFixture(Action<AdvertServiceSettings>? configure = null)
    {
        Test = new TestHost(FrameTime);
        var settings = new AdvertServiceSettings
        {
            LoadSecondsMin = LoadSeconds,
            LoadSecondsMax = LoadSeconds,
            InitializationSeconds = 0.1f,
            InterstitialCloseDelaySeconds = CloseDelaySeconds,
            AppOpenCloseDelaySeconds = CloseDelaySeconds,
            RewardedWatchSeconds = CloseDelaySeconds,
        };
        configure?.Invoke(settings);
        Ads = Host.AddSystem(new AdvertService(Host, settings));
        Ads.Clock = Clock;
        Host.Log.LineWritten += (level, line) => Lines.Add(level == LogLevel.Info ? line : $"{level}: {line}");
        Host.Scenes.AddToBuildList(new SceneDefinition("Menu", BuildScene));
        Host.Scenes.AddToBuildList(new SceneDefinition("Level", BuildScene));
        Host.Scenes.LoadNow("0");
    }

    public TestHost Test { get; }
    public EngineHost Host => Test.Host;
    public AdvertService Ads { get; }
    public FakeClock Clock { get; } = new();
    /// <summary>Log lines; warnings and errors carry their level in front.</summary>
    public List<string> Lines { get; } = new();

    public AdsController Controller => Host.ActiveScene.FindComponent<AdsController>()!;

    private static void BuildScene(SceneBuildContext ctx) => ctx.Create("Ads").AddComponent(new AdsController { Units = Units });

    public void Frame() => Test.Run();

    public void Run(float seconds)
    {
        Test.Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
    }

    public void RunUntil(Func<bool> done, float limitSeconds = 20f, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(done))] string condition = "") =>
        Test.RunUntil(done, limitSeconds, condition: condition);

    /// <summary>Waits for a cover, waits out its countdown, closes it and runs the frame that delivers the close.</summary>
    public void CloseNextAdvert()
    {
        RunUntil(() => Ads.Topmost is { CanClose: true });
        Assert.True(Ads.Topmost!.Close());
        Frame();
    }

    /// <summary>Closes covers as they come until <paramref name="done"/> holds; returns how many covers went up meanwhile.</summary>
    public int ServeUntil(Func<bool> done, float limitSeconds = 30f)
    {
        var before = Ads.ShownCount;
        for (var t = 0f; t < limitSeconds && !done(); t += FrameTime)
        {
            if (Ads.Topmost is { CanClose: true } cover) cover.Close();
            Frame();
        }
        Assert.True(done(), "condition not met while serving adverts");
        return Ads.ShownCount - before;
    }

    public void Dispose() => Test.Dispose();
}
