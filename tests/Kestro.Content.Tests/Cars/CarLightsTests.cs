/*
 * Checks the lamps of the catalogue's cars, partly by inspecting a freshly built car and partly by
 * driving one in a HostedProvingRun. The driven tests keep one order: take CarLighting from the
 * running car, set a pedal on the driver or call a switch, step the run, then read LightIsOn.
 * Night lamps are checked on a second car that is built beside the run and never stepped, so only
 * its fitted components are read.
 */
using Kestro.Content.Cars;
using Kestro.Content.Cars.Sheet;
using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Tests.Cars;

/// <summary>The lamps of the roster's cars on flat asphalt, headless.</summary>
public class CarLightsTests
{
    /// <summary>
    /// Passes a factory and not a finished car, so the run's test host already exists when Build is
    /// called.
    /// </summary>
    private static HostedProvingRun Run(int index) => new(() => CarCatalog.Build(index).Object);

    [Fact]
    public void EveryCarHasItsFiveLampGroupsAndAnswersThePlayersLightControls()
    {
        // Goes by catalogue index, so a car added to the catalogue is held to the same lamp
        // counts.
        for (var i = 0; i < CarCatalog.Count; i++)
        {
            var car = CarCatalog.Build(i);
            var bike = car is BikeController;
            var lamps = car.Object.GetComponentsInChildren<LightObject>(includeInactive: true);
            // Over the five groups below a four-wheeled car must reach 4 + 2 + 2 + 2 + 2 = 12
            // lamps, and the bike 2 + 1 + 2 + 2 + 0 = 7.
            int Count(CarLightType t) => lamps.Count(l => l.CarLightType == t);
            // Headlamps and tail lamps; the bike has one of each, one brake lamp and no reversing lamp.
            Assert.Equal(bike ? 2 : 4, Count(CarLightType.Main));
            Assert.Equal(bike ? 1 : 2, Count(CarLightType.Brake));
            Assert.Equal(2, Count(CarLightType.TurnLeft));
            Assert.Equal(2, Count(CarLightType.TurnRight));
            Assert.Equal(bike ? 0 : 2, Count(CarLightType.Reverse));
            // Each lamp is one breakable glass: the lamp itself, with the damage fitting's shards and broken lens.
            foreach (var lamp in lamps)
            {
                // The lamp is looked up by its GlassDO type; a second GlassDO on the same object
                // would make two results and fail Single.
                Assert.Same(lamp, Assert.Single(lamp.Object.GetComponents<GlassDO>()));
                Assert.NotNull(lamp.BrokenGlassMaterial);
                Assert.NotNull(lamp.ShardsParticles);
            }
            Assert.Same(car.GetComponent<CarLighting>(), car.GetComponent<ICarLighting>());
            if (!bike) Assert.NotNull(car.TrailerConnectorPosition);
            // Comparing the two conditions checks both directions: the interceptor must have a
            // police bar and no other car may have one.
            Assert.Equal(i == CarRoster.Interceptor, car.GetComponent<PoliceLights>() is not null);
        }
    }

    [Fact]
    public void BrakingLightsTheBrakeLampsAndBackingUpTheReversingLamps()
    {
        using var run = Run(CarRoster.Hatch);
        var lighting = run.Car.GetComponent<CarLighting>()!;
        run.Driver.HoldHeading = 0f;
        run.Driver.Acceleration = 1f;
        // The car needs speed first, because from a standstill the same pedal selects reverse
        // within 0.1 s instead of braking.
        run.Run(3f);
        Assert.All(lighting.BrakeLights, l => Assert.False(l.LightIsOn));
        run.Driver.Acceleration = 0f;
        run.Driver.BrakeReverse = 1f;
        run.Run(0.1f);
        Assert.True(lighting.InBrake);
        Assert.All(lighting.BrakeLights, l => Assert.True(l.LightIsOn));
        Assert.All(lighting.ReverseLights, l => Assert.False(l.LightIsOn));
        // Held on past the stop the pedal backs the car up, under the reversing lamps.
        run.Test.RunUntil(() => run.Car.CurrentGear < 0, 20f, "the car going into reverse");
        // RunUntil ends as soon as the gear is negative, so one more frame gives the lighting a
        // step in which to react to it.
        run.Frame();
        Assert.Equal(-1, run.Car.CurrentGear);
        Assert.All(lighting.ReverseLights, l => Assert.True(l.LightIsOn));
        // The throttle has been at 0 since the braking began, so both pedals are now up and the
        // car can leave reverse.
        run.Driver.BrakeReverse = 0f;
        run.Run(1f);
        Assert.All(lighting.ReverseLights, l => Assert.False(l.LightIsOn));
    }

    [Fact]
    public void ADayCarsHeadlampsGlowWithoutLightingTheRoadAndNightLampsAddTheBeams()
    {
        using var run = Run(CarRoster.Pickup);
        var lighting = run.Car.GetComponent<CarLighting>()!;
        Assert.False(lighting.MainLightsIsOn);
        // With no light object attached, a lit day lamp can only glow; LightIsOn below reports the
        // lamp's own state, not a beam.
        Assert.All(lighting.MainLights, l => Assert.Null(l.LightGO));
        lighting.SwitchMainLights();
        run.Run(0.2f);
        Assert.All(lighting.MainLights, l => Assert.True(l.LightIsOn));

        var night = CarCatalog.Build(CarRoster.Pickup);
        CarLights.NightLamps(night);
        var beams = night.Object.GetComponentsInChildren<Light>(includeInactive: true).Where(l => l.Type == LightType.Spot).ToList();
        Assert.Single(beams);
        // Shared by both headlamps, tipped down onto the road ahead.
        Assert.All(night.Object.GetComponentsInChildren<LightObject>().Where(l => l.Object.Name.StartsWith("Headlight")), l => Assert.Same(beams[0], l.LightGO));
        // Forward has length 1, so Z above 0.9 keeps the beam within about 26 degrees of straight
        // ahead, and Y below -0.05 tips it down by about 3 degrees or more.
        Assert.All(beams, b => Assert.True(b.Object.Forward.Z > 0.9f && b.Object.Forward.Y < -0.05f));
    }

    [Fact]
    public void ALampBrokenByDamageStaysDark()
    {
        using var run = Run(CarRoster.Coupe);
        var lighting = run.Car.GetComponent<CarLighting>()!;
        var head = lighting.MainLights[0];
        // The lamp is broken before the switch is used, so the test covers a broken lamp being
        // asked to light.
        head.Kill();
        Assert.True(head.IsBroken);
        // The broken lens shows in the glass slot and no glow comes through.
        Assert.Same(head.BrokenGlassMaterial, head.Object.GetComponent<MeshRenderer>()!.Materials[0]);
        lighting.SwitchMainLights();
        run.Run(0.2f);
        Assert.False(head.LightIsOn);
        // Looked at again because switching a lamp on must not put a glowing material back into
        // the slot.
        Assert.Same(head.BrokenGlassMaterial, head.Object.GetComponent<MeshRenderer>()!.Materials[0]);
        // The unbroken headlamp proves that the switch worked, so the dark one is dark because of
        // its damage.
        Assert.True(lighting.MainLights[1].LightIsOn);
    }

    [Fact]
    public void ThePoliceCarsBarFlashesRedAndBlueWithItsSiren()
    {
        using var run = Run(CarRoster.Interceptor);
        var bar = run.Car.GetComponent<PoliceLights>()!;
        Assert.Equal(2, bar.RedLights.Length);
        Assert.Equal(2, bar.BlueLights.Length);
        Assert.Contains(bar.policeAudioSource!.Clip, new[] { global::Kestro.Content.Sounds.CarEffectSounds.SirenWail, global::Kestro.Content.Sounds.CarEffectSounds.SirenYelp });
        // Each flag stays set once its colour has been seen, so both must show at some time in the
        // 40 frames, while the check in the loop forbids both in the same frame. A frame with
        // neither is allowed.
        bool red = false, blue = false;
        for (var i = 0; i < 40; i++)
        {
            run.Frame();
            red |= bar.RedLights[0].Object.ActiveInHierarchy;
            blue |= bar.BlueLights[0].Object.ActiveInHierarchy;
            Assert.False(bar.RedLights[0].Object.ActiveInHierarchy && bar.BlueLights[0].Object.ActiveInHierarchy);
        }
        Assert.True(red && blue);
        Assert.Empty(run.Test.Warnings);
    }

    /// <summary>
    /// Single throws unless the catalogue holds exactly one bike, so a second one would stop these
    /// tests here.
    /// </summary>
    private static int BikeIndex => Enumerable.Range(0, CarCatalog.Count).Single(CarCatalog.IsBike);

    /// <summary>The bike answers the lights switch, the turn and hazard signals and the brake like a car, and a night
    /// level gives its headlamp the beam.</summary>
    [Fact]
    public void TheBikesLampsAnswerTheLightControlsTheSignalsAndTheBrake()
    {
        using var run = Run(BikeIndex);
        var lighting = run.Car.GetComponent<CarLighting>()!;
        lighting.SwitchMainLights();
        run.Run(0.3f);
        Assert.All(lighting.MainLights, l => Assert.True(l.LightIsOn));
        lighting.TurnsEnable(TurnsStates.Left);
        Assert.Equal(lighting.LeftTurnLights, lighting.ActiveTurns);
        lighting.TurnsEnable(TurnsStates.Alarm);
        // The hazard signal joins both sides: two left lamps and two right ones.
        Assert.Equal(4, lighting.ActiveTurns.Count);
        run.Driver.HoldHeading = 0f;
        run.Driver.Acceleration = 1f;
        run.Run(2f);
        run.Driver.Acceleration = 0f;
        run.Driver.BrakeReverse = 1f;
        run.Run(0.1f);
        // Single both checks that there is one brake lamp and returns it.
        Assert.True(Assert.Single(lighting.BrakeLights).LightIsOn);

        var night = CarCatalog.Build(BikeIndex);
        CarLights.NightLamps(night);
        var head = night.Object.GetComponentsInChildren<LightObject>().Single(l => l.Object.Name == "Headlight");
        // This bike is not run, so the flag that lights the lamp at start is read in place of
        // LightIsOn.
        Assert.True(head.EnableOnStart);
        Assert.Equal(LightType.Spot, head.LightGO!.Type);
    }
}
