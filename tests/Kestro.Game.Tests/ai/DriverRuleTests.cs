/*
 * Checks the decision rules of the AI drivers one at a time, from route progress and configuration
 * to boost, overtaking, pedals and pursuit. Many tests build an AiTestTrack, attach a driver
 * through AddCar or AddCarAt and run a step or two, so that the driver has started before its
 * state is read. Rules that take plain inputs are then called directly, such as BlendForAhead,
 * WantedOffset and DriftPedals, while others are watched over several hundred steps. The pursuit
 * tests use a bare TestCar scene instead, because a pursuer follows a target body and not a route.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;
using Kestro.GameBalance;

namespace Kestro.Game.Tests.ai;

public class DriverRuleTests
{
    /// <summary>
    /// The start distance is a stored sample and not the exact projection onto the line: a car 42.3
    /// m along reads 42.5. After that, progress may only rise, even when the car itself moves
    /// backwards.
    /// </summary>
    [Fact]
    public void ProgressStartsAtTheNearestSampleAndOnlyGrows()
    {
        using var track = new AiTestTrack();
        var driver = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig() };
        // Beside the first straight, 3 m off the line, 42.3 m along it.
        var car = track.AddCarAt(driver, new Vector3(-AiTestTrack.BendRadius - 3f, 0.6f, -AiTestTrack.StraightLength * 0.5f + 42.3f), Quaternion.Identity);
        track.Track.Run(1);
        Assert.Equal(42.5f, driver.StartDistance);
        driver.Enabled = false;
        var before = driver.ProgressDistance;
        car.Object.Position += new Vector3(0f, 0f, -20f); // pushed back
        driver.Enabled = true;
        // Five steps are far too few to win back the 20 m, so progress that followed the car would
        // read lower here. The check can therefore ask for exact equality.
        track.Track.Run(5);
        Assert.Equal(before, driver.ProgressDistance);
    }

    [Fact]
    public void OnAnOpenRouteTheDriverFinishesWithTheHandBrakeOn()
    {
        // Only an open route has an end to arrive at. The car starts 8 m short of it, which leaves
        // ample time within the 10 s limit.
        using var track = new AiTestTrack(looped: false);
        var driver = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig() };
        track.AddCar(driver, track.Route.Length - 8f);
        track.Track.Test.RunUntil(() => driver.Finished, 10f, "the driver finishing the route");
        // The controls are read two steps after Finished turns true, so the test does not depend
        // on whether the flag or the pedals are written first.
        track.Track.Run(2);
        Assert.True(driver.HandBrake);
        Assert.Equal((0f, 0f, 0f), (driver.Acceleration, driver.BrakeReverse, driver.Horizontal));
    }

    [Fact]
    public void ADriverWithoutARouteSwitchesItselfOff()
    {
        using var track = new AiTestTrack();
        // The scene's only route goes away: the first route then reads as missing.
        track.Route.Object.Destroy();
        track.Track.Test.ExpectError("AIPath not found");
        // This step runs before the new driver exists, so that the driver starts in a scene whose
        // route has already gone.
        track.Track.Run(1);
        var driver = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig() };
        track.AddCarAt(driver, new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        track.Track.Run(2);
        Assert.False(driver.Enabled);
        Assert.Equal(0f, driver.Acceleration);
        // Comparing the whole list proves that the message is logged once in two steps. A driver
        // that stayed on and complained in each step would fail here.
        Assert.Equal(new[] { "[AiCar] AIPath not found" }, track.Track.Test.Errors);
    }

    [Fact]
    public void ARouteDriverWithoutAnyConfigurationSwitchesItselfOff()
    {
        using var track = new AiTestTrack();
        // Neither the driver nor the route is given a configuration in this test. One on the route
        // alone would do for a race driver, as ADriverWithoutConfigurationTakesTheRoutes shows.
        var driver = new DriftAIControl();
        track.Track.Test.ExpectError("AIConfig not found");
        track.AddCar(driver, 0f);
        track.Track.Run(2);
        Assert.False(driver.Enabled);
        Assert.Equal(new[] { "[AiCar] AIConfig not found" }, track.Track.Test.Errors);
    }

    [Fact]
    public void ADriverWithoutConfigurationTakesTheRoutes()
    {
        using var track = new AiTestTrack();
        var shared = AiTestTrack.RaceConfig();
        // The route gets its asset before the car is added, because the driver looks for a
        // configuration when it starts.
        track.Route.AIConfigAsset = shared;
        var driver = new RaceAIControl();
        track.AddCar(driver, 0f);
        track.Track.Run(1);
        Assert.True(driver.Enabled);
        // Same rather than Equal: the driver must hold the route's own asset, so a setting changed
        // there later is also seen by the driver.
        Assert.Same(shared, driver.AIConfigAsset);
        Assert.Same(shared.RaceAIConfig, driver.RaceAIConfig);
    }

    /// <summary>
    /// Chances of 0 and 1 make each roll certain, whatever the random source yields. Take the row
    /// 1, 0: entering A switches boost on, then entering B rolls afresh with chance 0 and switches
    /// it off, although A had granted it.
    /// </summary>
    [Theory]
    // zone A chance, zone B chance, boost after entering A, after entering B, after leaving A, after leaving B
    [InlineData(1f, 1f, true, true, true, false)]
    [InlineData(0f, 0f, false, false, false, false)]
    [InlineData(1f, 0f, true, false, false, false)]
    [InlineData(0f, 1f, false, true, true, false)]
    public void BoostRollsOnceOnEntryAndEndsOnLeavingOrSwitching(float a, float b, bool inA, bool inB, bool leftA, bool leftB)
    {
        using var track = new AiTestTrack();
        var driver = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig() };
        track.AddCar(driver, 0f);
        track.Track.Run(1);
        // The zones stay outside the scene and have no collider. The test hands them to
        // SetActiveTrigger itself, so the order of entering and leaving does not depend on
        // physics.
        var zoneA = new SceneObject("A").AddComponent(new AITrigger { BoostProbability = a });
        var zoneB = new SceneObject("B").AddComponent(new AITrigger { BoostProbability = b });
        driver.SetActiveTrigger(zoneA);
        Assert.Equal(inA, driver.Boost);
        driver.SetActiveTrigger(zoneB); // entering B while in A
        Assert.Equal(inB, driver.Boost);
        // Leaving A afterwards changes nothing: B is the active zone.
        Assert.Same(zoneB, driver.ActiveTrigger);
        Assert.Equal(leftA, driver.Boost);
        // Null means that no zone is active. It ends boost even when the last roll succeeded,
        // which is why the last column is false in each row.
        driver.SetActiveTrigger(null);
        Assert.Equal(leftB, driver.Boost);
    }

    [Fact]
    public void ABoostZoneSwitchesBoostOnWhileTheCarDrivesThroughIt()
    {
        using var track = new AiTestTrack();
        var driver = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig() };
        track.AddCar(driver, 0f);
        // The car starts at 0 m and the zone is centred 25 m along the route. With a length of 6 m
        // it covers about 22 to 28 m, so the car has some speed when it gets there.
        var (at, _) = track.PlaceAt(25f);
        var zone = new SceneObject("BoostZone") { LocalPosition = at };
        zone.AddComponent<BoxCollider>().Size = new Vector3(8f, 3f, 6f);
        // As a trigger the box reports the car without blocking it; a solid box would stop the car
        // at the zone's edge.
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.AddComponent(new AITrigger { BoostProbability = 1f });
        track.Host.ActiveScene.Add(zone);
        var boosted = false;
        for (var i = 0; i < 50 * 8; i++)
        {
            track.Track.Run(1);
            // The result is latched because boost lasts only while the car is in the zone, and the
            // loop runs on well past it. The driver's request and the car's own boost must both be
            // on after the same step.
            boosted |= driver.Boost && driver.Car.InBoost;
        }
        Assert.True(boosted, "the car boosted inside the zone");
        Assert.False(driver.Boost, "boost ends on leaving the zone");
    }

    /// <summary>
    /// The expected values follow two stages. First the speed ahead is blended towards the target
    /// by aggressiveness: 10 + 0.5 × (20 − 10) = 15. Then the result rises to the target as the
    /// distance goes from 2 to 17, which is 2 plus the ray length of 15: at 10 m that is 15 + 5 ×
    /// (10 − 2) / 15, about 17.67.
    /// </summary>
    [Theory]
    // target, speed ahead, distance, aggressiveness, expected
    [InlineData(20f, 10f, 10f, 0.5f, 15f + 5f * 8f / 15f)]
    [InlineData(20f, 10f, 1f, 0.5f, 15f)]     // closer than 2: the blend alone
    [InlineData(20f, 10f, 17f, 0.5f, 20f)]    // at the full ray length: untouched
    [InlineData(20f, 10f, 1f, 0f, 10f)]       // timid: down to the car ahead
    [InlineData(20f, 10f, 1f, 1f, 20f)]       // fearless
    public void ACarAheadBlendsTheTargetSpeed(float target, float ahead, float distance, float aggressiveness, float expected)
    {
        using var track = new AiTestTrack();
        var config = AiTestTrack.RaceConfig(aggressiveness: aggressiveness);
        config.RaceAIConfig.ObstacleHitDistance = 15f;
        var driver = new RaceAIControl { AIConfigAsset = config };
        track.AddCar(driver, 0f);
        track.Track.Run(1);
        Assert.Equal(expected, driver.BlendForAhead(target, ahead, distance), 3);
    }

    [Fact]
    public void OnAStraightTheTargetIsTheRouteLimitAndAStandingCarGetsFullThrottle()
    {
        using var track = new AiTestTrack();
        var driver = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig() };
        track.AddCar(driver, 20f);
        // After two steps the car has hardly begun to move, so its speed is far below the target
        // and the throttle is expected at its limit of 1.
        track.Track.Run(2);
        Assert.Equal(AiTestTrack.StraightLimit, driver.TargetSpeed, 1);
        Assert.Equal(1f, driver.Acceleration);
        Assert.Equal(0f, driver.BrakeReverse);
    }

    [Fact]
    public void WithNoOvertakeZonesTheOffsetStaysOnTheLine()
    {
        using var track = new AiTestTrack();
        // Each waypoint keeps its point and speed limit but gets zero overtaking width on both
        // sides. This happens before the first car is added, so both drivers start on the changed
        // route.
        for (var i = 0; i < track.Route.Waypoints.Count; i++)
        {
            var w = track.Route.Waypoints[i];
            track.Route.Waypoints[i] = new WaypointData(w.Point, 0f, 0f, w.SpeedLimit);
        }
        // A car held to 6 m/s, 20 m in front, makes sure that the faster driver catches up during
        // the loop and has a reason to move aside.
        var slow = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig(maxSpeed: 6f) };
        track.AddCar(slow, 30f);
        var driver = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig() };
        track.AddCar(driver, 10f);
        var sawAhead = false;
        for (var i = 0; i < 50 * 6; i++)
        {
            track.Track.Run(1);
            // Checked after each step, because a short swerve that had ended by the last step
            // would otherwise go unnoticed.
            Assert.Equal(0f, driver.CurrentHorizontalOffset);
            sawAhead |= driver.AheadRB is not null;
        }
        // Without this the test could pass for the wrong reason: a driver that never saw the slow
        // car would stay on the line anyway.
        Assert.True(sawAhead, "the driver saw the car ahead");
    }

    /// <summary>
    /// Positive offsets lie to the right, and 2.8 is the full zone width. The rear rays are varied
    /// only in rows where the way ahead is clear. There the ray on the side the car would return
    /// across decides: from 1.5 it must move left, so a car at the rear left holds it out while one
    /// at the rear right does not matter.
    /// </summary>
    [Theory]
    // hits as distances (0: miss) of the left, right and centre forward rays, rear-left and rear-right rays free,
    // offset before, expected wanted offset (zones 2.8 on both sides)
    [InlineData(5f, 8f, 0f, true, true, 0f, 2.8f)]     // both outer rays, left nearer: go right
    [InlineData(8f, 5f, 0f, true, true, 0f, -2.8f)]    // right nearer: go left
    [InlineData(5f, 5f, 0f, true, true, 0f, -2.8f)]    // a tie goes left
    [InlineData(5f, 0f, 0f, true, true, 0f, 2.8f)]     // only left
    [InlineData(0f, 5f, 0f, true, true, 0f, -2.8f)]    // only right
    [InlineData(0f, 0f, 3f, true, true, 1f, 2.8f)]     // only centre: keep the side already taken
    [InlineData(0f, 0f, 3f, true, true, -1f, -2.8f)]
    [InlineData(0f, 0f, 3f, true, true, 0f, -2.8f)]
    [InlineData(0f, 0f, 0f, true, false, 1.5f, 0f)]    // clear ahead and beside on the left: back to the line
    [InlineData(0f, 0f, 0f, false, true, 1.5f, 1.5f)]  // a car still beside on the left: hold
    [InlineData(0f, 0f, 0f, true, true, -1.5f, 0f)]
    [InlineData(0f, 0f, 0f, true, false, -1.5f, -1.5f)]
    public void TheOffsetTable(float left, float right, float centre, bool rearLeftFree, bool rearRightFree, float before, float expected)
    {
        using var track = new AiTestTrack();
        var driver = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig() };
        track.AddCar(driver, 20f);
        track.Track.Run(1);
        driver.Enabled = false;
        // A default RaycastHit has no collider and stands for a miss, so a hit needs some
        // collider. The same one serves for each ray, since the rows differ only in distance.
        var some = track.Route.Object.AddComponent<BoxCollider>();
        RaycastHit Hit(float d) => d > 0f ? new RaycastHit { Collider = some, Distance = d } : default;
        // From here the test supplies the ray results and the offset itself. No further step may
        // run before WantedOffset is called, or the driver's own rays could replace them.
        driver.MainHits[0] = Hit(left);
        driver.MainHits[1] = Hit(right);
        driver.MainHits[2] = Hit(centre);
        driver.AdditionalHits[0] = rearLeftFree ? default : Hit(4f);
        driver.AdditionalHits[1] = rearRightFree ? default : Hit(4f);
        driver.CurrentHorizontalOffset = before;
        Assert.Equal(expected, driver.WantedOffset(), 3);
    }

    /// <summary>
    /// The pedal fits the speed gap divided by the current speed, limited to 1: (25 − 20) / 20 =
    /// 0.25 and (10 − 20) / 20 = −0.5. At speed 0 that division has no finite result, and full
    /// throttle is expected. In a hard turn a negative pedal becomes 0, and the hand brake is added
    /// only for a large gap: −0.5 pulls it, −0.15 does not.
    /// </summary>
    [Theory]
    // aim angle, wanted speed, speed, expected pedal, expected hand brake (look angle 30)
    [InlineData(20f, 10f, 20f, 0f, true)]     // hard turn, too fast: no brake, hand brake
    [InlineData(20f, 17f, 20f, 0f, false)]    // hard turn, a little fast: coast
    [InlineData(-20f, 25f, 20f, 0.25f, false)]
    [InlineData(10f, 10f, 20f, -0.5f, false)] // gentle turn: brakes normally, never the hand brake
    [InlineData(10f, 5f, 20f, -0.75f, false)]
    [InlineData(16f, 10f, 0f, 1f, false)]     // standing: full throttle
    public void TheDriftHandBrakeRule(float beta, float wanted, float speed, float pedal, bool handBrake)
    {
        var (p, h) = DriftAIControl.DriftPedals(wanted, speed, beta, 30f);
        Assert.Equal(pedal, p, 3);
        Assert.Equal(handBrake, h);
    }

    [Fact]
    public void PursuitTargetPointsLeadTheTargetByItsVelocity()
    {
        using var t = new TestCar();
        var target = t.Build(new Vector3(0f, 0.6f, 20f), Quaternion.Identity);
        var pursuit = new PursuitAIControl { TargetRB = target.RB, AIConfigAsset = new PursuitAIConfigAsset() };
        t.Build(new Vector3(0f, 0.6f, 0f), Quaternion.Identity, AiTestTrack.NewCar(), o => o.AddComponent(pursuit));
        t.Run(1);
        // Set by hand so that the test covers only the aim point and does not wait for the target
        // to be spotted.
        pursuit.InPursuit = true;
        target.RB.UseGravity = false;
        target.RB.Velocity = Vector3.Zero;
        pursuit.ForwardMove();
        // A standing target has no lead, so the aim point must be the target's own position.
        Assert.True(Vector3.Distance(target.RB.Position, pursuit.TargetPoint) < 1e-3f);
        target.RB.Velocity = new Vector3(0f, 0f, 20f);
        // No step runs between the two calls, so the target has not moved and only its velocity
        // can shift the aim point. At 20 m/s the expected lead of 110 m equals 5.5 s of travel.
        pursuit.ForwardMove();
        Assert.Equal(target.RB.Position.Z + 110f, pursuit.TargetPoint.Z, 2);
    }

    /// <summary>
    /// Each row changes one condition. The pursuer looks along +Z, so a negative Z is behind it. At
    /// 25 m a wall does not matter; at 100 m the target must be in front and in view, and is
    /// noticed only by the later sight check; at 180 m a clear view no longer helps.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, bool, bool> Spotting => new()
    {
        // case, target position, car heading, wall between, expected right after start, expected after the first sight check
        { "close behind a wall", new Vector3(0f, 0.6f, 25f), 0f, true, true, true },
        { "far ahead, clear view", new Vector3(0f, 0.6f, 100f), 0f, false, false, true },
        { "far ahead behind a wall", new Vector3(0f, 0.6f, 100f), 0f, true, false, false },
        { "far behind, clear view", new Vector3(0f, 0.6f, -100f), 0f, false, false, false },
        { "far ahead, out of range", new Vector3(0f, 0.6f, 180f), 0f, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Spotting))]
    public void PursuitSpotting(string name, Vector3 targetAt, float heading, bool wall, bool atOnce, bool afterCheck)
    {
        using var t = new TestCar();
        var target = t.Build(targetAt, Quaternion.Identity);
        if (wall)
        {
            // The wall stands halfway to the target, for example at 50 m for one at 100 m, and is
            // wide and high enough to cut the line between the two cars.
            var w = new SceneObject("Wall") { Layer = Layers.Obstacles, LocalPosition = new Vector3(0f, 1f, targetAt.Z * 0.5f) };
            w.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 1f);
            t.Host.ActiveScene.Add(w);
        }
        var pursuit = new PursuitAIControl
        {
            TargetRB = target.RB,
            AIConfigAsset = new PursuitAIConfigAsset { PursuitAIConfig = new PursuitAIConfig { HitPointHeight = AiTestTrack.TestCarRayHeight } },
        };
        t.Build(new Vector3(0f, 0.6f, 0f), Rotations.Euler(0f, heading, 0f), AiTestTrack.NewCar(), o => o.AddComponent(pursuit));
        t.Run(2);
        Assert.True(atOnce == pursuit.InPursuit, $"{name}: spotted at once {pursuit.InPursuit}");
        // The wait is taken from the driver's own interval plus 0.1 s, so one sight check has
        // surely run even if the default interval is changed.
        t.RunSeconds(pursuit.HitDellayTime + 0.1f);
        Assert.True(afterCheck == pursuit.InPursuit, $"{name}: spotted after the check {pursuit.InPursuit}");
        // A pursuer that has not spotted its target must wait with the hand brake on instead of
        // rolling away.
        if (!afterCheck) Assert.True(pursuit.HandBrake);
    }

    [Fact]
    public void TheRunReportListsEveryDriverWithItsProgress()
    {
        using var track = new AiTestTrack();
        var race = new RaceAIControl { AIConfigAsset = AiTestTrack.RaceConfig() };
        // The race car is built first because the pursuer below needs its body as a target.
        var raceCar = track.AddCar(race, 0f, name: "Racer");
        var drift = new DriftAIControl { AIConfigAsset = new DriftAIConfigAsset() };
        track.AddCar(drift, 40f, 4f, "Drifter");
        var pursuit = new PursuitAIControl { TargetRB = raceCar.RB, AIConfigAsset = new PursuitAIConfigAsset() };
        track.AddCarAt(pursuit, new Vector3(0f, 0.6f, 0f), Quaternion.Identity, "Chaser");
        track.RunSeconds(3f);
        var entries = AIRunReport.Describe(track.Host.ActiveScene);
        // The order matters as well as the content: it must match the order in which the cars were
        // added, and the checks below pick entries by index.
        Assert.Equal(new[] { "race", "drift", "pursuit" }, entries.Select(e => (string)e["driver"]!));
        Assert.All(entries, e => Assert.Equal("TestCar", e["car"]));
        Assert.True((float)entries[0]["progress"]! > 10f);
        Assert.Equal(0, entries[0]["laps"]);
        Assert.Equal(0, entries[2]["resets"]);
    }
}
