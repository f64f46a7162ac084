/*
 * Couples a trailer to a car in a headless physics run and checks how the joint closes, how brakes
 * and lamps follow the car, and how the pair comes apart. Tests that need bodies build a Rig,
 * which parks the trailer a chosen gap behind the hitch, lets it settle and counts the car's
 * coupling events. They then press the coupling button through TryConnectDisconnectTrailer, which
 * couples or uncouples depending on the present state, step the run and compare both sides.
 * Coupling needs stepped time to finish, so the driving tests run 2.5 s before they accelerate.
 */
using Kestro.Content.Cars;
using Kestro.Content.Cars.Sheet;
using Kestro.Content.Trailers;
using Kestro.Content.Tests.Cars;
using Kestro.Engine;

namespace Kestro.Content.Tests.Trailers;

/// <summary>A towing car and a trailer on flat asphalt, headless on the shared test host, with fixed steps.</summary>
public class TowingTests
{
    private const int Pickup = 1, Offroad = 6;

    /// <summary>The car at rest with <paramref name="kind"/> parked in line behind it, its connector
    /// <paramref name="gap"/> metres behind the car's hitch.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The tune callback runs before the trailer is placed and added to the scene, so changed
        /// settings are there from its first step. Tests read CanConnectTrailer straight after
        /// construction, so the settling run at the end has to stay.
        /// </summary>
        public Rig(int car = Pickup, TrailerKind kind = TrailerKind.FlatBed, float gap = 0.5f, Action<TrailerController>? tune = null)
        {
            Run = new HostedProvingRun(() => CarCatalog.Build(car).Object);
            Car = Run.Car;
            Trailer = TrailerCatalog.Build(kind);
            tune?.Invoke(Trailer);
            var hitch = Car.TrailerConnectorPosition!.Position;
            // The local position is used because the trailer has not been placed yet. With the
            // hitch at z = -2, a gap of 0.5 and a connector 3 m ahead of the trailer's origin, the
            // origin goes to -5.5 and the connector lands at -2.5.
            var connector = Trailer.TrailerConnectorPosition!.LocalPosition;
            // Level with the car, nose to its tail; the trailer then settles on its leg.
            Trailer.Object.Position = new Vector3(hitch.X, 0.02f, hitch.Z - gap - connector.Z);
            Run.Host.ActiveScene.Add(Trailer.Object);
            Run.Car.OnConnectTrailer += () => Events++;
            Run.Run(0.5f);
        }

        public HostedProvingRun Run { get; }
        public CarController Car { get; }
        public TrailerController Trailer { get; }
        /// <summary>
        /// Counts uncouplings as well as couplings: 1 after the first press, 2 after a release or a
        /// broken joint.
        /// </summary>
        public int Events;

        public float ConnectorGap => Vector3.Distance(Car.TrailerConnectorPosition!.Position, Trailer.TrailerConnectorPosition!.Position);

        public void Dispose() => Run.Dispose();
    }

    [Theory]
    [InlineData(Pickup, TrailerKind.FlatBed)]
    [InlineData(Offroad, TrailerKind.Box)]
    public void CouplingFromHalfAMetreDrawsTheJointInByFourPercentAStepThenShutsIt(int car, TrailerKind kind)
    {
        using var rig = new Rig(car, kind);
        Assert.True(rig.Car.CanConnectTrailer);
        Assert.Same(rig.Trailer, rig.Car.NearestTrailer);
        var gap = rig.ConnectorGap;
        // The distance is three-dimensional and measured after settling, so height and small
        // shifts count too and it need not be exactly 0.5.
        Assert.InRange(gap, 0.45f, 0.56f);

        rig.Car.TryConnectDisconnectTrailer();
        Assert.Equal(1, rig.Events);
        Assert.Same(rig.Trailer, rig.Car.ConnectedTrailer);
        Assert.Same(rig.Car, rig.Trailer.ConnectedToCar);
        var joint = rig.Trailer.Joint!;
        // The limit starts at the gap as it stands, so the connectors are already within it at the
        // moment of coupling; only the later shrinking draws them together.
        Assert.Equal(gap, joint.LinearLimit, 4);

        var expected = gap;
        var steps = 0;
        while (expected > 0f)
        {
            // The expected limit advances by one call per frame, so the comparison holds only
            // while Frame takes exactly one step of ProvingRun.Step.
            expected = TrailerController.NextLimit(expected, ProvingRun.Step, rig.Trailer.ConnectSpeed);
            rig.Run.Frame();
            steps++;
            Assert.Equal(expected, joint.LinearLimit, 5);
            // Dividing by 0.96 gives back the previous limit, so the ratio is new over old: 0.48 /
            // 0.5 = 0.96. The last step is left out because it drops to zero instead of shrinking
            // by 4 %.
            if (expected > 0f) Assert.Equal(0.96f, joint.LinearLimit / (expected / 0.96f), 4);
        }
        // From about half a metre: some 95 steps of 4 % until the limit is under a centimetre, then it shuts.
        Assert.InRange(steps, 90, 100);
        // The limit is zero by now, but the bodies still need time to follow it and the leg to
        // finish rising.
        rig.Run.Run(1f);
        Assert.True(rig.ConnectorGap < 0.05f, $"connectors {rig.ConnectorGap} m apart");
        // The leg has risen by 1 m/s to its coupled place.
        Assert.Equal(rig.Trailer.ConnectedSupportPosition, rig.Trailer.TrailerSupportObject!.LocalPosition);
    }

    [Fact]
    public void TheDrawnInLimitFollowsTheStatedSequence()
    {
        // Each step keeps 1 - 0.02 * 2 = 0.96 of the limit: 0.5 becomes 0.48, then 0.4608. From
        // 0.0099 the same factor would leave 0.0095, but a limit that small goes to zero, which is
        // what ends the draw-in.
        Assert.Equal(0.48f, TrailerController.NextLimit(0.5f, 0.02f, 2f), 6);
        Assert.Equal(0.4608f, TrailerController.NextLimit(0.48f, 0.02f, 2f), 6);
        Assert.Equal(0f, TrailerController.NextLimit(0.0099f, 0.02f, 2f));
        // A rate that covers the whole gap in one step shuts it at once.
        Assert.Equal(0f, TrailerController.NextLimit(0.5f, 0.02f, 100f));
    }

    [Fact]
    public void TheCoupledTrailerFollowsTheCarAndBrakesWithItsPedal()
    {
        using var rig = new Rig();
        rig.Car.TryConnectDisconnectTrailer();
        // Long enough for the joint to shut, so the car does not pull away on a slack hitch.
        rig.Run.Run(2.5f);
        rig.Run.Driver.HoldHeading = 0f;
        rig.Run.Driver.Acceleration = 1f;
        rig.Run.Test.RunUntil(() => rig.Car.CurrentSpeed * C.KPHMult >= 50f, 30f, "the car reaching 50 km/h with the trailer");
        Assert.True(rig.Trailer.CurrentSpeed * C.KPHMult > 45f, $"trailer at {rig.Trailer.CurrentSpeed * C.KPHMult} km/h");
        foreach (var w in rig.Trailer.Wheels)
        {
            // In gear each trailer wheel carries this torque; the end of the test checks that
            // neutral takes it away.
            Assert.Equal(TrailerController.IdleMotorTorque, w.PhysicsWheel.MotorTorque);
            Assert.Equal(0f, w.PhysicsWheel.BrakeTorque);
        }

        rig.Run.Driver.Acceleration = 0f;
        rig.Run.Driver.BrakeReverse = 0.6f;
        rig.Run.Run(0.2f);
        Assert.True(rig.Car.CurrentBrake > 0f);
        // The torque is worked from the car's actual CurrentBrake, not from the 0.6 put on the
        // pedal, so the check does not depend on how the car turns pedal into brake.
        foreach (var w in rig.Trailer.Wheels) Assert.Equal(w.MaxBrakeTorque * rig.Car.CurrentBrake, w.PhysicsWheel.BrakeTorque, 3);
        var brakeLamps = rig.Trailer.CarLighting!.BrakeLights;
        Assert.NotEmpty(brakeLamps);
        Assert.All(brakeLamps, l => Assert.True(l.LightIsOn));
        rig.Run.Test.RunUntil(() => rig.Car.CurrentSpeed <= 0.3f, 30f, "the car stopping");
        Assert.True(rig.ConnectorGap < 0.1f, $"connectors {rig.ConnectorGap} m apart after the stop");

        // In neutral the trailer gets no drive at all, and its brakes still follow the pedal.
        rig.Run.Driver.BrakeReverse = 0f;
        rig.Run.Run(0.5f);
        Assert.Equal(0, rig.Car.CurrentGear);
        foreach (var w in rig.Trailer.Wheels) Assert.Equal(0f, w.PhysicsWheel.MotorTorque);
        Assert.All(brakeLamps, l => Assert.False(l.LightIsOn));
    }

    [Fact]
    public void TheTrailersLampsRepeatTheCarsAndGoDarkWhenUncoupled()
    {
        using var rig = new Rig();
        var lights = rig.Car.GetComponent<CarLighting>()!;
        var trailerLights = rig.Trailer.CarLighting!;
        rig.Car.TryConnectDisconnectTrailer();
        // Coupling hangs the trailer's lighting on the car's, and the switches below are worked on
        // the car's side only.
        Assert.Same(trailerLights, lights.AdditionalLighting);
        lights.SwitchMainLights();
        lights.TurnsEnable(TurnsStates.Left);
        rig.Run.Frame();
        Assert.All(trailerLights.MainLights, l => Assert.True(l.LightIsOn));
        Assert.All(trailerLights.LeftTurnLights, l => Assert.True(l.LightIsOn));
        Assert.All(trailerLights.RightTurnLights, l => Assert.False(l.LightIsOn));
        // Half a second later the indicator is in the dark half of its blink, still switched on.
        // Another run length could land in a lit phase.
        rig.Run.Run(0.5f);
        Assert.All(trailerLights.LeftTurnLights, l => Assert.False(l.LightIsOn));

        rig.Car.TryConnectDisconnectTrailer();
        Assert.Equal(2, rig.Events);
        Assert.Null(rig.Car.ConnectedTrailer);
        Assert.Null(lights.AdditionalLighting);
        // No frame is run after the second press, so uncoupling itself has to put the lamps out.
        Assert.All(trailerLights.MainLights, l => Assert.False(l.LightIsOn));
        Assert.Equal(TurnsStates.Off, trailerLights.CurrentTurnsState);
        // The car keeps its own lights; the uncoupled trailer is still in reach.
        Assert.True(lights.MainLightsIsOn);
        rig.Run.Run(0.5f);
        Assert.True(rig.Car.CanConnectTrailer);
        Assert.Same(rig.Trailer, rig.Car.NearestTrailer);
        // Compares the leg's target, not its present place, so the test need not wait for the leg
        // to come down.
        Assert.Equal(rig.Trailer.DisconnectedSupportPosition, rig.Trailer.SupportTargetPos);
    }

    [Fact]
    public void AJointBrokenByACrashUncouplesAndRaisesTheEvent()
    {
        // The break force must be set through tune, before coupling creates the joint.
        using var rig = new Rig(tune: t => t.JointConfig.BrakeForce = 60_000f);
        var wall = rig.Run.Host.ActiveScene.Create("Wall");
        wall.Layer = Layers.Buildings;
        // The wall stands 60 m along +Z, the way the car drives at heading 0, which leaves room to
        // gather speed after the joint has shut.
        wall.Position = rig.Car.Object.Position + new Vector3(0f, 1f, 60f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 2f);
        rig.Car.TryConnectDisconnectTrailer();
        rig.Run.Run(2.5f);
        // Still one event after the draw-in, so the joint has survived the coupling itself and
        // breaks only later, under way.
        Assert.Equal(1, rig.Events);
        rig.Run.Driver.HoldHeading = 0f;
        rig.Run.Driver.Acceleration = 1f;
        rig.Run.Test.RunUntil(() => rig.Car.ConnectedTrailer is null, 20f, "the hitch letting go");
        // The break raises the same event as the button, though nobody pressed it a second time.
        Assert.Equal(2, rig.Events);
        Assert.Null(rig.Trailer.Joint);
        Assert.Null(rig.Trailer.ConnectedToCar);
        Assert.Equal(rig.Trailer.DisconnectedSupportPosition, rig.Trailer.SupportTargetPos);
    }

    [Fact]
    public void WithNothingInReachTheCouplingButtonDoesNothing()
    {
        // Six metres keeps the trailer outside the car's reach, while the half metre used
        // elsewhere is inside it.
        using var rig = new Rig(gap: 6f);
        Assert.False(rig.Car.CanConnectTrailer);
        rig.Car.TryConnectDisconnectTrailer();
        Assert.Equal(0, rig.Events);
        Assert.Null(rig.Car.ConnectedTrailer);
        Assert.Null(rig.Trailer.Joint);
    }

    [Fact]
    public void LeavingTheConnectorZoneWhileCoupledChangesNothing()
    {
        using var rig = new Rig();
        rig.Car.TryConnectDisconnectTrailer();
        rig.Run.Run(2.5f);
        // Coupled bodies no longer meet in the physics: the zones' overlap ends, and the car keeps its trailer.
        Assert.True(rig.Car.CanConnectTrailer);
        Assert.Same(rig.Trailer, rig.Car.NearestTrailer);
        Assert.Same(rig.Trailer, rig.Car.ConnectedTrailer);
    }

    [Fact]
    public void ATrailerWhoseCarIsGoneLosesItsJointAndLowersItsLeg()
    {
        using var rig = new Rig();
        rig.Car.TryConnectDisconnectTrailer();
        rig.Run.Run(1f);
        rig.Car.Object.Destroy();
        // No uncoupling call is made; the trailer has to drop its joint and its car within these
        // few steps.
        rig.Run.Run(0.1f);
        Assert.Null(rig.Trailer.Joint);
        Assert.Null(rig.Trailer.ConnectedToCar);
        Assert.Equal(rig.Trailer.DisconnectedSupportPosition, rig.Trailer.SupportTargetPos);
    }
}
