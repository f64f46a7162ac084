/*
 * Checks what a vehicle reports about its motion, size and visibility, and what a reset or a
 * centre-of-mass component does to its body. Each test builds its own TestCar, sets the body's
 * state directly, runs a few frames where the result is computed per frame, and compares. Tests of
 * pure motion leave out the ground and switch gravity off, so the velocity they set is what the
 * car measures.
 */
using Kestro.Engine;

namespace Kestro.Game.Tests.vehicle;

public class VehicleControllerTests
{
    [Theory]
    // velocity (x, z) of a car facing +z, expected angle, expected direction
    [InlineData(0f, 0f, 0f, 0)]
    [InlineData(0f, 10f, 0f, 1)]
    [InlineData(5f, 0f, 90f, -1)]     // sliding to its right
    [InlineData(-5f, 0f, -90f, -1)]
    [InlineData(0f, -2f, -180f, -1)]  // reversing straight
    [InlineData(0f, -0.9f, -180f, 0)] // too slow to count
    [InlineData(3f, 3f, 45f, 1)]
    public void VelocityAngleAndDirection(float vx, float vz, float angle, int direction)
    {
        using var t = new TestCar(ground: false);
        var car = t.Build(new Vector3(0f, 50f, 0f), Quaternion.Identity);
        // The first frame lets the car start up; the velocity set after it is then read by the
        // second frame.
        t.Run(1);
        car.RB.UseGravity = false;
        car.RB.Velocity = new Vector3(vx, 0f, vz);
        car.RB.AngularVelocity = Vector3.Zero;
        t.Run(1);
        // The sign counts for straight reversing: -180 and 180 are the same heading but would not
        // compare equal here.
        Assert.Equal(angle, car.VelocityAngle, 1);
        Assert.Equal(direction, car.VehicleDirection);
    }

    /// <summary>
    /// Both rows describe 10 m/s: times 3.6 is 36 km/h, and 36 / 1.609344 is about 22.369 mph.
    /// </summary>
    [Theory]
    [InlineData(MeasurementSystem.KM, 36f)]
    [InlineData(MeasurementSystem.Mile, 22.369f)]
    public void SpeedInHourFollowsTheUnitSetting(MeasurementSystem units, float expected)
    {
        using var t = new TestCar(units, ground: false);
        var car = t.Build(new Vector3(0f, 50f, 0f), Quaternion.Identity);
        car.RB.UseGravity = false;
        t.Run(1);
        car.RB.Velocity = new Vector3(0f, 0f, 10f);
        t.Run(1);
        Assert.Equal(expected, car.SpeedInHour, 1);
    }

    [Fact]
    public void BoundsAreMeasuredUnrotated()
    {
        using var t = new TestCar(ground: false);
        var straight = t.Build(new Vector3(0f, 50f, 0f), Quaternion.Identity);
        // Yaw and roll would change a world-aligned box around the mesh. Equal sizes and centres,
        // although the cars stand 20 m apart, show the bounds are in the car's own space, and the
        // last check shows measuring leaves the rotation as it was.
        var turned = t.Build(new Vector3(20f, 50f, 0f), Rotations.Euler(0f, 37f, 20f));
        Assert.Equal(4f, straight.Size, 3);
        Assert.Equal(straight.Size, turned.Size, 3);
        Assert.True(Vector3.Distance(straight.Bounds.Center, turned.Bounds.Center) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.3f, 0f), straight.Bounds.Center) < 1e-3f);
        Assert.Equal(new Vector3(0f, 37f, 20f), Rotations.ToEuler(turned.Object.Rotation), new Vector3Comparer(0.01f));
    }

    [Fact]
    public void ResetStandsTheCarUprightOnItsHeadingAndRaisesTheEvent()
    {
        using var t = new TestCar();
        var car = t.Build(new Vector3(0f, 1f, 0f), Rotations.Euler(0f, 120f, 90f));
        var resets = 0;
        car.ResetVehicleAction += () => resets++;
        // The car starts rolled onto its side and gets a second to come to rest, so position and
        // heading are read only afterwards.
        t.RunSeconds(1f);
        var before = car.Object.Position;
        var heading = car.Object.EulerAngles.Y;

        car.ResetVehicle();

        // No frame runs between the reset and these checks, so gravity has not yet changed the 2 m
        // lift or the zero velocities.
        Assert.Equal(before.Y + 2f, car.Object.Position.Y, 3);
        Assert.Equal(Vector3.Zero, car.RB.Velocity);
        Assert.Equal(Vector3.Zero, car.RB.AngularVelocity);
        Assert.True(Vector3.Dot(car.Object.Up, Vector3.UnitY) > 0.9999f);
        // The wrapped difference is compared, so headings of 359.999 and 0.001 degrees count as
        // close.
        Assert.Equal(0f, GameMath.DeltaAngle(heading, car.Object.EulerAngles.Y), 2);
        Assert.Equal(1, resets);
    }

    [Fact]
    public void VisibilityIsTestedAtMostTwiceASecond()
    {
        using var t = new TestCar();
        var car = t.Build(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        t.RunSeconds(0.6f);
        Assert.False(car.VehicleIsVisible); // no camera yet
        var tested = car.LastCheckVisibleTime;
        var cam = t.Host.ActiveScene.Create("Camera");
        cam.AddComponent<Camera>();
        cam.SetPositionAndRotation(new Vector3(0f, 3f, -12f), Quaternion.Identity);
        // Only 0.2 s pass with the camera in place, which is less than the half-second interval in
        // this run; the further 0.4 s below bring the total to 0.6 s, enough for a new test.
        t.RunSeconds(0.2f);
        Assert.False(car.VehicleIsVisible); // still the cached answer
        Assert.Equal(tested, car.LastCheckVisibleTime);
        t.RunSeconds(0.4f);
        Assert.True(car.VehicleIsVisible);
    }

    [Fact]
    public void SetComWithoutBodyLogsAndRemovesItself()
    {
        using var t = new TestCar(ground: false);
        // Declared before the frame runs, because the host fails the test after any frame that
        // logged an undeclared error.
        t.Test.ExpectError("Without Rigidbody");
        var prop = t.Host.ActiveScene.Create("Crate");
        var setter = prop.AddComponent(new SetCOMRB { ComPos = Vector3.One });
        var withBody = t.Host.ActiveScene.Create("Barrel");
        var body = withBody.AddComponent<RigidBody>();
        withBody.AddComponent<SphereCollider>();
        withBody.AddComponent(new SetCOMRB { ComPos = new Vector3(0f, -0.2f, 0f) });
        t.Run(1);
        Assert.Equal(new[] { "[Crate.SetCOMRB] Without Rigidbody" }, t.Test.Errors);
        Assert.False(setter.IsAlive());
        Assert.Equal(new Vector3(0f, -0.2f, 0f), body.CenterOfMass);
    }

    /// <summary>
    /// Vectors match when their distance is within the tolerance. The hash is constant because two
    /// matching vectors must not hash differently.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
