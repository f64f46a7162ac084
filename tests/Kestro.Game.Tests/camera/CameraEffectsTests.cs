/*
 * Holds a test car at chosen speeds and checks how the chase camera answers: wind sound, field of
 * view under boost, shake, obstacles in the line of sight and the push-back from speed changes.
 * Each test builds a CameraFixture, often through Moving, sets Driver.HoldVelocity, runs frames
 * and then reads the rig's nodes, so a new velocity shows only after a Run. Expected values are
 * worked out per frame from Step, and the fixture seeds the shake's random source so its wandering
 * repeats. Disposing the fixture clears the scene for the next test.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.camera;

public class CameraEffectsTests
{
    private const float Step = TestCar.Step;

    /// <summary>
    /// The tweak edits the preset before the rig is built and configure edits the controller before
    /// it is attached, so both are in place at initialization. The velocity has to wait, because
    /// the constructor creates Driver.
    /// </summary>
    private static CameraFixture Moving(float speed, Action<CameraController.CameraPreset>? tweak = null, Action<CameraController>? configure = null)
    {
        var f = new CameraFixture(new[] { CameraFixture.WithPose(CameraFixture.Chase(tweak: tweak)) }, configure: configure);
        f.Driver.HoldVelocity = new Vector3(0f, 0f, speed);
        return f;
    }

    [Theory]
    [InlineData(60f, 0.5f, 1.05f, true)]
    [InlineData(20f, 0f, 0.6f, false)]
    [InlineData(150f, 1f, 1.5f, true)]
    [InlineData(10f, 0f, 0.6f, false)]
    public void WindRisesWithSpeed(float speed, float volume, float pitch, bool playing)
    {
        // Volume climbs from 0 at speed 20 and pitch climbs with it from 0.6 to 1.5, so at 60 the
        // pitch is 0.6 + 0.9 × 0.5 = 1.05. Speed 150 shows both held at their upper ends.
        using var f = Moving(speed);
        f.Run(5);
        Assert.Equal(volume, f.Wind.Volume, 4);
        Assert.Equal(pitch, f.Wind.Pitch, 4);
        Assert.Equal(playing, f.Wind.IsPlaying);
    }

    [Fact]
    public void WindKeepsPlayingSilentlyBelowTheStartSpeedAndIsSilentWhenTheRangeIsEmpty()
    {
        using var f = Moving(60f);
        f.Run(5);
        f.Driver.HoldVelocity = new Vector3(0f, 0f, 5f);
        f.Run(5);
        // Once started, the source is muted rather than stopped, unlike a car that was never fast
        // enough, whose source does not play at all.
        Assert.True(f.Wind.IsPlaying);
        Assert.Equal(0f, f.Wind.Volume);

        // Start and maximum are equal here, so a plain (speed − start) / (max − start) would
        // divide by zero. Even at 80, above both, the result must be silence at the lowest pitch.
        using var g = Moving(80f, configure: c => c.WindSoundStartSpeed = c.WindSoundMaxSpeed = 50f);
        g.Run(5);
        Assert.Equal((0f, 0.6f, false), (g.Wind.Volume, g.Wind.Pitch, g.Wind.IsPlaying));
    }

    [Fact]
    public void BoostWidensTheViewByTheThrottleAndNarrowsItWhenItEnds()
    {
        // The player's input is left out so that the car obeys Driver, whose throttle and boost
        // this test sets.
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(CameraFixture.Chase()) }, userInput: false);
        f.Driver.HoldVelocity = new Vector3(0f, 0f, 10f);
        f.Run(3);
        var camera = f.Camera.MainCamera!;
        Assert.Equal(60f, camera.FieldOfView, 3);

        f.Driver.Acceleration = 0.6f;
        f.Driver.Boost = true;
        f.Run(1);
        Assert.True(f.Car.InBoost);
        // Heading for 60 + 15 × 0.6 = 69 at 5 per second: a tenth of the gap in a 0.02 s frame.
        Assert.Equal(60.9f, camera.FieldOfView, 3);
        f.RunSeconds(3f);
        Assert.Equal(69f, camera.FieldOfView, 2);

        f.Driver.Boost = false;
        f.Run(1);
        // The way back eases by the same rule: a tenth of the 9 degree gap in the first frame,
        // giving 68.1.
        Assert.Equal(69f - 0.9f, camera.FieldOfView, 2);
        f.RunSeconds(3f);
        Assert.Equal(60f, camera.FieldOfView, 2);
    }

    [Fact]
    public void ShakeWandersWithinTheScaledRadiusAtTheScaledSpeed()
    {
        // 37.5 m/s is halfway from 15 to 60: half the radius (±0.04) and half the speed (0.5 per second).
        using var f = Moving(37.5f, p => p.EnableShake = true);
        f.Run(3);
        // A set keeps only distinct targets, so its size tells how often a new one was picked, not
        // how many frames ran.
        var targets = new HashSet<Vector3>();
        var previous = f.Shake.LocalPosition;
        for (var i = 0; i < 500; i++)
        {
            f.Run(1);
            var target = f.Camera.TargetShakeCameraPos;
            targets.Add(target);
            Assert.InRange(MathF.Abs(target.X), 0f, 0.04f + 1e-6f);
            Assert.InRange(MathF.Abs(target.Y), 0f, 0.04f + 1e-6f);
            Assert.Equal(0f, target.Z);
            // The node may move at most 0.5 × 0.02 = 0.01 per frame, so it glides towards its
            // target instead of jumping; the small extra allows for float rounding.
            Assert.InRange(Vector3.Distance(previous, f.Shake.LocalPosition), 0f, 0.5f * Step + 1e-6f);
            previous = f.Shake.LocalPosition;
        }
        Assert.True(targets.Count > 20, $"only {targets.Count} shake targets in 10 s");
        // The range checks would also pass for a shake that barely moves, so at least one target
        // must lie beyond half the allowed radius.
        Assert.Contains(targets, t => MathF.Abs(t.X) > 0.02f);
    }

    [Fact]
    public void BelowTheStartSpeedTheShakeReturnsToTheCentreAtFullRateAndStays()
    {
        using var f = Moving(60f, p => p.EnableShake = true);
        f.RunSeconds(2f);
        f.Driver.HoldVelocity = new Vector3(0f, 0f, 5f);
        f.Run(2);
        var start = f.Shake.LocalPosition.Length();
        // Without a real offset left at this point, the return measured below would prove nothing.
        Assert.True(start > 0f);
        f.Run(1);
        // The return runs at 1 per second, 0.02 a frame, whatever the car's speed. A rate scaled
        // by speed would be zero down here and leave the node off centre. The maximum covers an
        // offset shorter than one step.
        Assert.Equal(MathF.Max(0f, start - Step), f.Shake.LocalPosition.Length(), 4);
        f.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, f.Shake.LocalPosition);
        Assert.Equal(Vector3.Zero, f.Camera.TargetShakeCameraPos);
    }

    [Fact]
    public void WithShakeOffTheShakeNodeSitsStill()
    {
        using var f = Moving(60f);
        f.Shake.LocalPosition = new Vector3(0.3f, 0.3f, 0f);
        // The offset is about 0.42 long and would need some 21 frames at the shake's full rate, so
        // reaching zero in two shows a reset rather than a glide.
        f.Run(2);
        Assert.Equal(Vector3.Zero, f.Shake.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWallOnTheLineOfSightPullsTheViewInFrontOfItAndSkipsTheGForce(bool wall)
    {
        // A fixed-orientation view 5 m straight behind a car that speeds up along x; the wall runs along x, 3 m back.
        using var f = new CameraFixture(
            new[] { CameraFixture.WithPose(CameraFixture.Chase("flat", p =>
            {
                p.EnableRotation = false;
                p.EnableVelocityOffset = false;
                p.EnableGForceOffset = true;
                p.GForceLerp = 0.1f;
            }), new Vector3(0f, 0f, -5f)) },
            configure: c => c.ObstacleMask = 1 << 15);
        f.Run(3);
        var centre = f.Pivot.Position;
        if (wall)
        {
            // The wall is 0.5 thick and centred 3.25 back, which puts its near face at 3.0. Its
            // layer has to be in ObstacleMask, and its 400 m length keeps it behind the car
            // throughout the run along x.
            var w = new SceneObject("Wall") { Layer = Layers.Buildings, Position = new Vector3(0f, centre.Y, centre.Z - 3.25f) };
            w.AddComponent<BoxCollider>().Size = new Vector3(400f, 6f, 0.5f);
            f.Host.ActiveScene.Add(w);
        }
        var speed = 0f;
        for (var i = 0; i < 50; i++)
        {
            speed += 5f * Step;
            f.Driver.HoldVelocity = new Vector3(speed, 0f, 0f);
            f.Run(1);
        }
        // Each step adds 0.1 m/s and the filter closes a tenth of the gap, so after 50 steps it is
        // near 0.1. This proves there was a push-back to skip in the wall case.
        Assert.True(f.Camera.CarSpeedDelta > 0.05f);
        // With the wall the view stops 0.1 short of the near face, at 2.9, with no push-back
        // added. Without it the offset is nearly 0.1 × 20 = 2 m, so the view ends close to −7
        // although the car accelerates along x.
        if (wall) Assert.Equal(2.9f, Vector3.Distance(f.Pivot.Position, f.View.Position), 3);
        else Assert.Equal(-5f - f.Camera.CarSpeedDelta * 20f, f.View.LocalPosition.Z, 4);
    }

    [Fact]
    public void TheViewReturnsToItsPoseOnceTheObstacleIsGone()
    {
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(CameraFixture.Chase(), new Vector3(0f, 0f, -5f)) }, configure: c => c.ObstacleMask = 1 << 15);
        f.Run(3);
        var wall = new SceneObject("Wall") { Layer = Layers.Buildings, Position = f.Pivot.Position - new Vector3(0f, 0f, 2.25f) };
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.5f);
        f.Host.ActiveScene.Add(wall);
        f.Run(1);
        // The near face is at 2.25 − 0.25 = 2.0, and the view keeps 0.1 in front of it.
        Assert.Equal(1.9f, Vector3.Distance(f.Pivot.Position, f.View.Position), 3);
        wall.Destroy();
        f.Run(2);
        Assert.Equal(new Vector3(0f, 0f, -5f), f.View.LocalPosition);
    }

    [Fact]
    public void TheSpeedChangeFilterFollowsSteadyAccelerationAndFadesAtSteadySpeed()
    {
        using var f = Moving(0f, p => { p.EnableGForceOffset = true; p.GForceLerp = 0.05f; });
        f.Run(3);
        var speed = 0f;
        for (var i = 0; i < 200; i++)
        {
            speed += 4f * Step;
            f.Driver.HoldVelocity = new Vector3(0f, 0f, speed);
            f.Run(1);
        }
        // 4 m/s² is 0.08 m/s per step; after 200 steps at 5 % the filter has all but caught up.
        Assert.Equal(0.08f, f.Camera.CarSpeedDelta, 3);
        Assert.True(f.Camera.LocalCameraPos.Z - f.View.LocalPosition.Z > 1f, "speeding up pushes the view back");

        f.RunSeconds(4f);
        // Another 200 steps without any speed change leave 0.95 to the power 200 of the old value,
        // practically nothing.
        Assert.InRange(f.Camera.CarSpeedDelta, 0f, 1e-3f);
        Assert.Equal(f.Camera.LocalCameraPos.Z, f.View.LocalPosition.Z, 1);
    }
}
