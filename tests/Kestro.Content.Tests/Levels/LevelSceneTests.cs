/*
 * Loads level scenes and compares what was built with the level's own data, then checks load
 * progress, the refusal of damaged level files, the hazard under a deck and the path of a mover.
 * The tests that load a level take their host from NewHost, which registers the level scenes
 * first, and hand it to LevelHost.TearDown in a finally block. The mover test needs only one box,
 * so it makes a plain TestHost and registers no levels. Damaged levels are JSON texts built round
 * the shared Sound fragment, written to a temporary folder and added as an extra scene.
 */
using Kestro.Content.Ai;
using Kestro.Content.Scenes.Driving;
using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>Each level scene holds what the rest of the game looks for, and a damaged level file leaves the player at
/// the menu.</summary>
public class LevelSceneTests
{
    private const float Step = 0.02f;

    public static TheoryData<int> Levels() => LevelRaceTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelBuildsTheSceneContract(int level)
    {
        using var test = NewHost();
        var host = test.Host;
        try
        {
            host.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var scene = host.ActiveScene;
            Assert.Equal(LevelSceneList.SceneName(level), scene.Name);
            // Inactive objects are included, so a car that is present but switched off still
            // satisfies the contract.
            for (var i = 0; i < 8; i++) Assert.NotNull(scene.FindByName(DrivingSceneKit.CarNamePrefix + i, includeInactive: true));
            foreach (var name in new[] { "GameController", "AdsController", "GroundDetection", "PlayerRoute", LevelBuilder.StartName })
                Assert.True(scene.FindByName(name) is not null, $"level {level}: no '{name}'");
            Assert.Equal(LevelBuilder.RespawnTag, scene.FindByName(LevelBuilder.StartName)!.Tag);
            var finish = scene.FindByName(LevelBuilder.FinishName)!.GetComponent<BoxCollider>();
            Assert.True(finish is { IsTrigger: true }, $"level {level}: the finish is not a trigger box");
            var data = scene.FindComponent<LevelInfo>()!.Level!;
            // This list holds pools, pits and crushers alike, as they share one object name; a
            // MoveRB on the same object is what marks a crusher.
            var hazards = scene.FindComponents<BoxCollider>().FindAll(b => b.Object.Name == LevelBuilder.HazardName);
            // Pools and pits are trigger zones; a crusher is a solid block that fails the level on contact.
            var crushers = hazards.FindAll(h => h.GetComponent<MoveRB>() is not null);
            Assert.All(hazards.Except(crushers), h => Assert.True(h.IsTrigger && h.Object.Layer == Layers.Hazards && h.Object.CompareTag(LevelBuilder.HazardTag)));
            Assert.All(crushers, h => Assert.True(!h.IsTrigger && h.Object.CompareTag(LevelBuilder.HazardTag)));
            // A piece that is both raised and a gap counts once, and each entry in the level's
            // hazard list adds one: two raised pieces and one listed hazard must give three boxes.
            var pits = 0;
            foreach (var p in data.Pieces) if (p.Raised || p.Gap) pits++;
            Assert.Equal(pits + data.Hazards.Count, hazards.Count);
            Assert.True(hazards.Count > 0, $"level {level} has nothing that fails it");
            Assert.All(hazards, h => Assert.NotNull(h.Object.GetComponent<Game_over_script>()));
            // Platforms, obstacles and crushers each carry one MoveRB, so a mover that was left
            // out or built twice changes the total. The crushers are counted from the scene, as
            // found above.
            Assert.Equal(data.Platforms.Count + data.Obstacles.Count + crushers.Count, scene.FindComponents<MoveRB>().Count);
            // Only root objects are counted, so a swinger parented under another object would be
            // missed here.
            Assert.Equal(data.Oscillators.Count, scene.Roots.Count(o => o.Name == LevelFeatures.SwingerName));
            var coins = 0;
            foreach (var row in data.Collectables) coins += row.Count;
            Assert.Equal(coins, scene.FindComponents<CollectableItem>().Count);
        }
        finally { LevelHost.TearDown(test); }
    }

    [Fact]
    public void ALevelLoadedBehindTheLoadingScreenReportsItsProgressInParts()
    {
        using var test = NewHost();
        var host = test.Host;
        try
        {
            var op = host.Scenes.LoadAsync(3);
            var seen = new List<float>();
            // Stepping ends as soon as the level is active; the limit of 20 frames keeps a stuck
            // load from looping for ever.
            for (var frame = 0; frame < 20 && host.ActiveScene.BuildIndex != 3; frame++)
            {
                test.RunFrame(Step);
                // A value is noted only when it differs from the last one. Readings of 0, 0.3,
                // 0.3, 0.6, 0.9 are kept as four values with two strictly between 0 and 0.9, which
                // passes; 0, 0.45, 0.9 has one and fails.
                if (seen.Count == 0 || seen[^1] != op.Progress) seen.Add(op.Progress);
            }
            Assert.Equal(3, host.ActiveScene.BuildIndex);
            // Between nothing and built (0.9) the bar stops at least twice, a frame each.
            Assert.True(seen.FindAll(p => p > 0f && p < 0.9f).Count >= 2, string.Join(", ", seen));
            Assert.Equal(1f, op.Progress);
        }
        finally { LevelHost.TearDown(test); }
    }

    /// <summary>
    /// The fields the damaged files have in common. It has no outer braces because it is spliced
    /// into the middle of an object, between the name and the pieces.
    /// </summary>
    private const string Sound = """ "coins": 1, "start": { "distance": 0 }, "finish": { "distance": 50, "size": [16, 6, 4] } """;

    public static TheoryData<string, string, string> DamagedLevels => new()
    {
        // what is wrong, the file, the field the message names
        { "an unknown piece", $$"""{ "name": "Broken", {{Sound}}, "pieces": [ { "type": "loop" } ] }""", "'pieces[0].type'" },
        { "a lone surrogate in the name", $$"""{ "name": "Broken \uD800", {{Sound}}, "pieces": [ { "type": "straight", "length": 100 } ] }""", "'name'" },
        { "an over-long piece", $$"""{ "name": "Broken", {{Sound}}, "pieces": [ { "type": "straight", "length": 5000 } ] }""", "'pieces[0].length'" },
        { "a bend tighter than the road", $$"""{ "name": "Broken", {{Sound}}, "pieces": [ { "type": "straight", "length": 100 }, { "type": "arc", "radius": 5, "angle": 90, "turn": "left" } ] }""", "'pieces[1].radius'" },
    };

    [Theory]
    [MemberData(nameof(DamagedLevels))]
    public void ADamagedLevelIsRefusedAndTheMenuLoadsWithTheReason(string what, string json, string field)
    {
        var folder = Directory.CreateTempSubdirectory("kestro-levels-").FullName;
        // The host is declared inside this block, so it is disposed before the outer finally
        // deletes the folder.
        try
        {
            var file = Path.Combine(folder, "01-broken.json");
            System.IO.File.WriteAllText(file, json);
            using var test = NewHost();
            var host = test.Host;
            // Announced before the load, because a logged error that no test expects makes the
            // test fail.
            test.ExpectError("cannot be played");
            try
            {
                host.Scenes.AddExtra(LevelSceneList.Definition(1, folder, "broken-level"));
                host.Scenes.LoadNow("broken-level");
                // The refused load leaves an empty scene at first; the menu takes its place during
                // the next frame.
                Assert.Empty(host.ActiveScene.Roots);
                test.RunFrame(Step);
                Assert.Equal(LevelSceneList.MenuIndex, host.ActiveScene.BuildIndex);
                var notice = Assert.Single(host.Notices.Current, n => n.Key == LevelSceneList.RefusedNoticeKey);
                // The player's notice and the logged error must both name the file and the field,
                // and Assert.Single also proves that each was given exactly once.
                foreach (var said in new[] { notice.Text, Assert.Single(test.Errors) })
                {
                    Assert.True(said.Contains(file, StringComparison.Ordinal), $"{what}: '{said}' does not name the file");
                    Assert.True(said.Contains(field, StringComparison.Ordinal), $"{what}: '{said}' does not name {field}");
                }
            }
            finally { LevelHost.TearDown(test); }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void ACarThatFallsOffADeckLandsInAHazard()
    {
        using var test = NewHost();
        var host = test.Host;
        try
        {
            host.Scenes.LoadNow("4");
            var pit = host.ActiveScene.FindByName(LevelBuilder.HazardName)!;
            // Attached to the pit's own object, as the trigger callback has to arrive at the
            // object that holds the hazard's collider.
            var watch = pit.AddComponent<CarWatch>();
            test.RunFrame(Step);
            var car = GameController.Instance!.PlayerCar1!;
            // Just beside the deck, a little above the pit floor: the car drops in.
            car.Object.SetPositionAndRotation(pit.Position + pit.Right * 12f + Vector3.UnitY, pit.Rotation);
            test.RunUntil(() => watch.Entered, 1f, "the player's car touching the pit's hazard");
        }
        finally { LevelHost.TearDown(test); }
    }

    /// <summary>Notes whether any car entered its trigger.</summary>
    private sealed class CarWatch : Component
    {
        /// <summary>
        /// Latched: once a car has entered, other colliders touching the trigger later cannot clear
        /// it.
        /// </summary>
        public bool Entered;

        /// <summary>
        /// The collider may sit on a child object of the car, so the controller is looked for up
        /// the hierarchy.
        /// </summary>
        protected override void OnTriggerBegin(Collider other) => Entered |= other.GetComponentInParent<CarController>() is not null;
    }

    /// <summary>
    /// The expected offset is 3·sin(360°·t/4 + phase) − 3·sin(phase), with t = steps × 0.02 s. For
    /// a phase of 90° and 100 steps, t is 2 s and the offset is 3·sin(270°) − 3·sin(90°) = −6. The
    /// second term is there because the box starts from where it was placed, whatever its phase.
    /// </summary>
    [Theory]
    [InlineData(0f, 50, 3f)]     // a sine about where it was placed, 3 m and 4 s: a quarter period on
    [InlineData(0f, 100, 0f)]
    [InlineData(0f, 150, -3f)]
    [InlineData(90f, 50, -3f)]   // placed at the top of its swing
    [InlineData(90f, 100, -6f)]
    [InlineData(-90f, 100, 6f)]
    public void AMoverSwaysAboutWhereItWasPlaced(float phase, int steps, float expectedX)
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        var host = testHost.Host;
        var box = host.ActiveScene.Create("Mover");
        box.Position = new Vector3(5f, 1f, 0f);
        box.AddComponent<BoxCollider>();
        // Kinematic, so gravity does not pull the box down and its height can be expected to stay
        // at 1.
        box.AddComponent(new RigidBody { IsKinematic = true });
        box.AddComponent(LevelBuilder.Sway(box.Position, Vector3.UnitX, 3f, 4f, phase));
        testHost.Run(steps); // one physics step a frame
        Assert.Equal(5f + expectedX, box.Position.X, 3);
        Assert.Equal(1f, box.Position.Y, 3);
    }

    /// <summary>
    /// Registers the levels but loads none. The caller owns the host: it must call
    /// LevelHost.TearDown and then dispose it.
    /// </summary>
    private static TestHost NewHost()
    {
        var test = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = Step });
        LevelHost.Register(test);
        return test;
    }
}
