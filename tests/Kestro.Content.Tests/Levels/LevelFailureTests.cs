/*
 * Drops the player's car into the water of a bridge level, waits for the level_failed event and
 * its panel, then calls the retry, skip or home handler directly. The event log tells which scene
 * was loaded last, and that must match the choice. The level index is shared by the load, the
 * expected scenes and the failure check.
 */
using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>Driving into a hazard of a real level: the failure, its panel, and where retry, skip and home lead.</summary>
public class LevelFailureTests
{
    private const float Step = 0.02f;
    private const int Level = 4; // the first bridge over water

    /// <summary>
    /// Expected scene index for each choice: with level 4, retry gives 4, skip gives 5 and home
    /// gives 0.
    /// </summary>
    public static TheoryData<string, int> Choices() => new()
    {
        { "retry", Level },
        { "skip", Level + 1 },
        { "home", 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void AHazardFailsTheLevelAndEachChoiceLoadsItsScene(string choice, int expectedScene)
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var host = testHost.Host;
        try
        {
            LevelHost.Load(testHost, Level);
            testHost.RunSeconds(1f);

            // Drop the player's car into the water beside the bridge.
            var car = GameController.Instance!.PlayerCar1!;
            var hazard = host.ActiveScene.FindByName(LevelBuilder.HazardName)!;
            car.RB.Velocity = Vector3.Zero;
            car.Object.SetPositionAndRotation(hazard.Position + hazard.Right * 15f + Vector3.UnitY * 2f, car.Object.Rotation);
            testHost.RunUntil(() => Failed(host), 5f, "level_failed after falling into the hazard");
            var failure = host.ActiveScene.FindComponent<Skip_Retry_script>()!;
            Assert.True(failure.Gameover_panel!.ActiveInHierarchy, "the failure panel is not shown");

            switch (choice)
            {
                case "retry": failure.Retry(); break;
                case "skip": failure.Skip(); break;
                default: failure.Home(); break;
            }
            // A retry keeps the same build index, so a changed index cannot reveal it. The wait
            // looks for a load logged after frame 60 instead, to pass over the first one.
            if (choice == "retry") testHost.RunUntil(() => host.Events.Events.Any(e => e.Name == "scene_loaded" && e.Frame > 60), 10f, "the level loading again");
            else testHost.RunUntil(() => host.ActiveScene.BuildIndex != Level, 10f, "another scene loading");
            var loads = host.Events.Events.Where(e => e.Name == "scene_loaded").ToList();
            // The first load is in the log too, so a single entry means that the choice loaded
            // nothing.
            Assert.True(loads.Count >= 2, "no scene followed the choice");
            Assert.Equal(expectedScene, loads[^1].Data["scene"]);
        }
        finally { LevelHost.TearDown(testHost); }
    }

    private static bool Failed(EngineHost host) => host.Events.Events.Any(e => e.Name == "level_failed" && Equals(e.Data["level"], Level));
}
