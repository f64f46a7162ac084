/*
 * Drives the wheel lab's car through physics at a fixed step and checks rest, sliding, reset,
 * ground surfaces and the loss of a wheel. The constructor loads the scene and lets the car
 * settle, and the tests then act on the shared _car and advance time with Run. Place moves the car
 * to another surface and settles it again, so readings are taken on a car that has come down onto
 * its wheels.
 */
using Kestro.Content.Scenes.WheelLab;
using Kestro.Engine;

namespace Kestro.Content.Tests.Scenes;

/// <summary>The vehicle spine at work in its test scene, headless, with fixed steps.</summary>
[Collection(ClassWideState.Name)]
public class WheelLabTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly TestHost _test;
    private readonly EngineHost _host;
    private readonly VehicleController _car;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with its own host and a
    /// newly loaded scene.
    /// </summary>
    public WheelLabTests()
    {
        _test = new TestHost(Step);
        _host = _test.Host;
        GameContent.Register(_host);
        B.ResetCache();
        _host.Scenes.LoadNow(WheelLabScene.Name);
        _car = _host.ActiveScene.FindByName(WheelLabScene.CarName)!.GetComponent<VehicleController>()!;
        // The car needs time to come to rest on its suspension before a test reads it.
        Run(1.5f);
    }

    public void Dispose() => _test.Dispose();

    private void Run(float seconds)
    {
        _test.RunSeconds(seconds);
    }

    /// <summary>
    /// Stops the car, lifts it 0.6 above the given point and lets it drop for a second. Without
    /// clearing both velocities, earlier motion would carry it off the chosen spot.
    /// </summary>
    private void Place(Vector3 surfacePoint, float heading = 0f)
    {
        _car.RB.Velocity = Vector3.Zero;
        _car.RB.AngularVelocity = Vector3.Zero;
        _car.Object.SetPositionAndRotation(surfacePoint + new Vector3(0f, 0.6f, 0f), Rotations.Euler(0f, heading, 0f));
        Run(1f);
    }

    [Fact]
    public void AtRestTheCarStandsGroundedAndStill()
    {
        Assert.True(_car.VelocityAngle == 0f, $"angle {_car.VelocityAngle} at {_car.CurrentSpeed:E3} m/s, velocity {_car.RB.Velocity}, sleeping {_car.RB.IsSleeping}");
        Assert.Equal(0, _car.VehicleDirection);
        Assert.True(_car.VehicleIsGrounded);
        Assert.All(_car.Wheels, w => Assert.Equal("Asphalt", w.CurrentGroundConfig!.Caption));

        // Still: over another second it neither creeps nor trembles.
        var start = _car.Object.Position;
        var heading = _car.Object.Rotation;
        var farthest = 0f;
        // The distance is checked after every run and the largest kept, so a tremble that ends
        // where it began is still caught.
        for (var frame = 0; frame < _test.FramesFor(1f); frame++)
        {
            _test.Run();
            farthest = MathF.Max(farthest, Vector3.Distance(start, _car.Object.Position));
        }
        Assert.True(farthest < StillDrift, $"moved up to {farthest:E2} m from where it stood");
        Assert.True(Rotations.Angle(heading, _car.Object.Rotation) < StillTurn, "turned while at rest");
    }

    private const float StillDrift = 0.001f; // m
    private const float StillTurn = 0.05f;   // degrees

    [Fact]
    public void SlidingToItsRightReadsNinetyDegrees()
    {
        // The car faces along Z, so a velocity along X is a pure slide to its right. Only one
        // frame is run, before the tyres can change the direction much.
        _car.RB.Velocity = new Vector3(5f, 0f, 0f);
        _test.Run();
        Assert.InRange(_car.VelocityAngle, 80f, 100f);
    }

    [Fact]
    public void ResetOnItsSideStandsItUprightTwoMetresHigherOnItsHeading()
    {
        // Heading 70 degrees and rolled 90 onto its side, then given two seconds to settle before
        // its position is noted.
        _car.Object.SetPositionAndRotation(new Vector3(0f, 1.2f, 0f), Rotations.Euler(0f, 70f, 90f));
        Run(2f);
        var before = _car.Object.Position;
        var heading = _car.Object.EulerAngles.Y;
        _car.ResetVehicle();
        // No frame runs between the reset and these checks, so the new pose has to be in place as
        // soon as the call returns.
        Assert.Equal(before.Y + 2f, _car.Object.Position.Y, 3);
        // A dot product of 0.9999 allows a lean of about 0.8 degrees.
        Assert.True(Vector3.Dot(_car.Object.Up, Vector3.UnitY) > 0.9999f);
        // DeltaAngle measures the short way round, so headings on either side of 360 still count
        // as close.
        Assert.Equal(0f, GameMath.DeltaAngle(heading, _car.Object.EulerAngles.Y), 2);
        Run(2f);
        Assert.True(_car.VehicleIsGrounded);
    }

    [Theory]
    [InlineData("grass", "Grass", Surfaces.Surfaces.GrassStiffness)]
    [InlineData("terrain asphalt", "Asphalt", Surfaces.Surfaces.AsphaltStiffness)]
    [InlineData("terrain sand", "Sand", Surfaces.Surfaces.SandStiffness)]
    [InlineData("pad", "Asphalt", Surfaces.Surfaces.AsphaltStiffness)]
    public void WheelsReportTheSurfaceTheyStandOn(string where, string surface, float stiffness)
    {
        // The pad is the case not listed by name, and lies at the origin.
        var spot = where switch
        {
            "grass" => WheelLabScene.GrassCentre,
            "terrain asphalt" => WheelLabScene.TerrainAsphaltCentre,
            "terrain sand" => WheelLabScene.TerrainSandCentre,
            _ => Vector3.Zero,
        };
        Place(spot);
        foreach (var wheel in _car.Wheels)
        {
            Assert.True(wheel.IsGrounded, $"{wheel.Name} in the air on {where}");
            Assert.Equal(surface, wheel.CurrentGroundConfig!.Caption);
            // The surface's stiffness must reach the physics wheel in both directions, not just
            // show in the reported caption.
            Assert.Equal(stiffness, wheel.PhysicsWheel.ForwardFriction.Stiffness);
            Assert.Equal(stiffness, wheel.PhysicsWheel.SidewaysFriction.Stiffness);
        }
    }

    [Fact]
    public void AKilledWheelDropsItsCornerAndTumblesAway()
    {
        var wheel = _car.Wheels[1]; // front right
        var view = wheel.WheelView!;
        // The wheel's original place in car space, turned into world space, follows the body and
        // not the wheel. It therefore still measures the corner once the wheel has come off.
        var cornerBefore = _car.Object.TransformPoint(wheel.LocalPositionOnAwake).Y;

        wheel.Kill();
        Run(2f);

        Assert.False(wheel.IsGrounded);
        // The view must have left the car and carry a rigid body of its own, or it would move with
        // the car instead of falling.
        Assert.Null(view.Parent);
        var body = view.GetComponent<RigidBody>()!;
        Assert.Equal(LabCar.WheelMass, body.Mass);
        var cornerAfter = _car.Object.TransformPoint(wheel.LocalPositionOnAwake).Y;
        // The corner has to sink by more than 0.1, beyond what settling alone would explain.
        Assert.True(cornerAfter < cornerBefore - 0.1f, $"corner went from {cornerBefore} to {cornerAfter}");
        Assert.True(view.Position.Y < 1f, "the loose wheel lies on the ground");
    }
}
