using Kestro.Content.Ai;
using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>Once a race is won, the computer cars that stopped behind the finish go to sleep and stay asleep: a
/// stopped car must not wake itself every step for the rest of the result screen.</summary>
public class LevelRestTests
{
    private const float Step = 0.02f;

    [Fact]
    public void StoppedCarsSleepAfterTheFinish()
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var host = testHost.Host;
        try
        {
            LevelHost.Register(testHost);
            host.Scenes.SceneLoaded += AutopilotStarter.AddTo;
            host.Scenes.LoadNow("15");
            testHost.RunUntil(() => host.Events.Events.Any(e => e.Name == "level_complete"), 240f, "the level's finish");
            testHost.RunSeconds(40f);

            var drivers = host.ActiveScene.FindComponent<ComputerCars>()!.Drivers;
            var stopped = 0;
            foreach (var driver in drivers)
            {
                var body = driver.Object.GetComponent<RigidBody>()!;
                if (body.Velocity.Length() > 0.05f) continue;
                stopped++;
                for (var t = 0f; t < 1f; t += Step)
                {
                    testHost.Run();
                    Assert.True(body.IsSleeping, $"{driver.Object.Name} stopped but awake, {body.Velocity.Length() * 1000f:0.0} mm/s");
                }
            }
            Assert.True(stopped > 0, "no computer car stopped after the finish");
        }
        finally { LevelHost.TearDown(testHost); }
    }
}
