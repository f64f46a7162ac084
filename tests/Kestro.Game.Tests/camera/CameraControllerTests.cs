/*
 * Checks how the chase camera rig picks its preset, follows the car, turns by drag or by itself,
 * and connects to input and the on-screen button. Each test builds its own CameraFixture with a
 * car, a driver that can hold a set velocity, and the rig, then runs a few frames so that the
 * camera has started. It then causes one event and compares the pivot, the view pose or the yaw
 * with a worked value. Where a jump must be immediate, no frame is run between the event and the
 * check.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;
using CameraPreset = Kestro.CameraController.CameraPreset;

namespace Kestro.Game.Tests.camera;

public class CameraControllerTests
{
    /// <summary>Three rotating presets whose view poses differ only in distance: 4, 7 and 10 m behind the pivot.</summary>
    private static RigPreset[] ThreePresets() => new[]
    {
        CameraFixture.WithPose(CameraFixture.Chase("A"), new Vector3(0f, 0f, -4f)),
        CameraFixture.WithPose(CameraFixture.Chase("B"), new Vector3(0f, 0f, -7f)),
        CameraFixture.WithPose(CameraFixture.Chase("C"), new Vector3(0f, 0f, -10f)),
    };

    /// <summary>
    /// Stored numbers outside 0 to 2 wrap round the three presets: 3 gives 0 and 5 gives 2. For −1
    /// the expected 2 needs more than the % operator, which returns −1 in C#.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(5, 2)]
    [InlineData(-1, 2)]
    public void TheStoredPresetIsRestoredAndWrappedIntoRange(int stored, int expected)
    {
        using var f = new CameraFixture(ThreePresets(), storedIndex: stored);
        f.Run(3);
        Assert.Equal(expected, f.Camera.ActivePresetIndex);
        // The presets sit at −4, −7 and −10 m, so index 2 gives −4 − 3 × 2 = −10. The ray distance
        // must be the same length without the sign.
        Assert.Equal(-4f - 3f * expected, f.View.LocalPosition.Z, 4);
        Assert.Equal(4f + 3f * expected, f.Camera.RayDistance, 4);
    }

    [Fact]
    public void ChangeViewStepsToTheNextPresetWrapsStoresAndGlidesThere()
    {
        using var f = new CameraFixture(ThreePresets(), storedIndex: 2);
        f.Run(3);
        Assert.Same(f.Input, f.Camera.UserControl);

        f.PressChangeView();
        Assert.Equal(0, f.Camera.ActivePresetIndex);
        // The fallback of −1 tells a stored index 0 apart from nothing stored at all.
        Assert.Equal(0, f.Host.Progress.GetInt("CameraIndex0", -1));
        // The coroutine reference doubles as the sign of a running glide: set right after the key
        // press, and null again once the view has arrived.
        Assert.NotNull(f.Camera.SoftMoveCameraCoroutine);

        f.RunSeconds(5f);
        Assert.Null(f.Camera.SoftMoveCameraCoroutine);
        Assert.Equal(-4f, f.View.LocalPosition.Z, 4);
        Assert.Equal(4f, f.Camera.RayDistance, 4);

        f.PressChangeView();
        Assert.Equal(1, f.Host.Progress.GetInt("CameraIndex0", -1));
    }

    [Fact]
    public void ATrailerGlidesTheViewToThePoseForTheCombinedSizeAtTheTransitionRate()
    {
        // Car and trailer are 4 m long each: alone the car gets the small pose, towing it gets the midpoint.
        var preset = CameraFixture.Chase("sized", p => { p.MinTargetVehicleSize = 4f; p.MaxTargetVehicleSize = 12f; });
        var small = new Vector3(0f, 1f, -5f);
        var large = new Vector3(0f, 5f, -15f);
        var car = (TowCar)CameraFixture.NewCar(new TowCar());
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(preset, small, large) }, car: car);
        // The trailer is built 50 m to the side, so it cannot touch the car; Hitch then joins the
        // two by a direct call.
        var trailer = f.Track.Build(new Vector3(50f, 0.6f, 0f), Quaternion.Identity, new TrailerController { TrailerSupportObject = new SceneObject("Leg") });
        f.Run(3);
        // At 4 m the car is exactly the preset's minimum size, so the small pose applies without
        // any blending.
        Assert.Equal(4f, f.Car.Size, 3);
        Assert.Equal(small, f.View.LocalPosition);

        // Together they measure 8 m, and (8 − 4) / (12 − 4) = 0.5, hence the midpoint between the
        // two poses.
        var target = Vector3.Lerp(small, large, 0.5f);
        car.Hitch(trailer);
        // One step at once, then one at the end of every frame, each closing 5/s × 0.02 s of the gap.
        Assert.Equal(0.9f, Vector3.Distance(f.View.LocalPosition, target) / Vector3.Distance(small, target), 4);
        f.Run(1);
        // Each step takes a tenth of what is left and not of the first gap, so two steps leave 0.9
        // × 0.9 = 0.81.
        Assert.Equal(0.81f, Vector3.Distance(f.View.LocalPosition, target) / Vector3.Distance(small, target), 4);

        f.RunSeconds(5f);
        // A glide that closes only a share of the gap has no natural last step, so the test also
        // asks that the coroutine has ended and not merely that the view is close.
        Assert.Null(f.Camera.SoftMoveCameraCoroutine);
        Assert.True(Vector3.Distance(target, f.View.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void TheTargetPointIsComputedOncePerFrame()
    {
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(CameraFixture.Chase()) });
        f.Run(3);
        var first = f.Camera.TargetPoint;
        // The car is moved between frames on purpose. The target point must keep its value until
        // the next frame, so that readers within one frame agree on it.
        f.Car.Object.Position += new Vector3(3f, 0f, 0f);
        Assert.Equal(first, f.Camera.TargetPoint);
        f.Run(1);
        Assert.Equal(first.X + 3f, f.Camera.TargetPoint.X, 3);
    }

    /// <summary>
    /// A follower that closes the gap at rate r trails a steady car by speed / r, here 20 / 10 = 2
    /// m. In the last row the aim point leads by 0.1 s × 20 m/s = 2 m, which cancels the lag. The
    /// other frame times show that the lag does not depend on the frame rate.
    /// </summary>
    [Theory]
    [InlineData(0.02f, false, 0f, 2f)]
    [InlineData(1f / 60f, true, 0f, 2f)]
    [InlineData(1f / 30f, true, 0f, 2f)]
    [InlineData(0.02f, false, 0.1f, 0f)]
    public void ThePivotTrailsASteadyCarBySpeedOverRateAtAnyFrameRate(float frameTime, bool interpolate, float lead, float lag)
    {
        var preset = CameraFixture.Chase(tweak: p => { p.SetPositionSpeed = 10f; p.VelocityMultiplier = lead; });
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(preset) });
        f.Car.RB.Interpolate = interpolate;
        f.Host.Time.FixedFrameTime = frameTime;
        f.Driver.HoldVelocity = new Vector3(0f, 0f, 20f);
        var lags = new List<float>();
        for (var i = 0; i < (int)(6f / frameTime); i++)
        {
            f.Track.Test.RunFrame(frameTime);
            // The first 4 s are left out because the lag is still building up from standstill.
            if (i * frameTime > 4f) lags.Add(CarCentre(f).Z - f.Pivot.Position.Z);
        }
        // Each sample is checked and not the average, so a pivot that jitters from frame to frame
        // fails as well.
        Assert.All(lags, l => Assert.Equal(lag, l, 2));
        Assert.Equal(0f, f.Pivot.Position.X, 3);
    }

    [Fact]
    public void APausedGameLeavesThePivotWhereItIs()
    {
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(CameraFixture.Chase()) });
        f.Driver.HoldVelocity = new Vector3(0f, 0f, 20f);
        f.RunSeconds(1f);
        var pivot = f.Pivot.Position;
        // Time scale 0 makes the frame's time step zero while a velocity is still set. The pivot
        // must hold its place, and nothing divided by that step may reach the view.
        f.Host.Time.TimeScale = 0f;
        f.Run(10);
        Assert.Equal(pivot, f.Pivot.Position);
        // One sum covers all three coordinates, since an infinite or NaN part can never add up to
        // a finite number.
        Assert.True(float.IsFinite(f.View.Position.X + f.View.Position.Y + f.View.Position.Z));
    }

    [Fact]
    public void ADraggedHeadingStaysWhileTheCarStandsAndReturnsAfterItTravelsTheSetDistance()
    {
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(CameraFixture.Chase()) });
        f.Driver.HoldVelocity = Vector3.Zero;
        f.RunSeconds(0.5f);
        f.Drag(new Vector2(30f, 0f));
        Assert.True(f.Camera.СameraRotatedManually);

        // Ten seconds at a standstill show that the way back to automatic heading is counted in
        // distance travelled and not in time.
        f.RunSeconds(10f);
        Assert.True(f.Camera.СameraRotatedManually);
        Assert.Equal(30f, f.Yaw, 1);

        // 5 m at 10 m/s: still turned by hand after 0.4 s, automatic after 0.6 s.
        f.Driver.HoldVelocity = new Vector3(0f, 0f, 10f);
        f.RunSeconds(0.4f);
        Assert.True(f.Camera.СameraRotatedManually);
        f.RunSeconds(0.2f);
        Assert.False(f.Camera.СameraRotatedManually);
        // Leaving manual mode only starts the return; the heading still needs time to swing back
        // from 30 to 0.
        f.RunSeconds(3f);
        Assert.Equal(0f, f.Yaw, 1);
    }

    [Fact]
    public void ANewDragStartsItsPitchLevelAndAResumedDragKeepsIt()
    {
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(CameraFixture.Chase()) });
        f.Driver.HoldVelocity = Vector3.Zero;
        f.Run(3);
        f.Drag(new Vector2(0f, 10f));
        Assert.Equal(10f, f.Camera.TargetVerticalRotation, 4);
        // The drag is still in force because the car stands, so this one adds to the pitch: 10 + 5
        // = 15.
        f.Drag(new Vector2(0f, 5f));
        Assert.Equal(15f, f.Camera.TargetVerticalRotation, 4);

        f.Driver.HoldVelocity = new Vector3(0f, 0f, 10f);
        // One second at 10 m/s covers 10 m, more than the 5 m after which the camera takes over
        // again.
        f.RunSeconds(1f);
        Assert.False(f.Camera.СameraRotatedManually);
        f.Drag(new Vector2(0f, 5f));
        // The result is 5 and not 20: once the manual turn has ended, the next drag counts from
        // level.
        Assert.Equal(5f, f.Camera.TargetVerticalRotation, 4);
    }

    [Theory]
    [InlineData(40f, 0f, 1, 0)]   // right: the view turns right
    [InlineData(-40f, 0f, -1, 0)] // left
    [InlineData(0f, -20f, 0, 1)]  // up (screen y runs down): the view looks up
    [InlineData(0f, 20f, 0, -1)]  // down
    public void ADragTurnsTheViewTheWayThePointerMoves(float dx, float dy, int right, int up)
    {
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(CameraFixture.Chase()) });
        f.Driver.HoldVelocity = Vector3.Zero;
        f.RunSeconds(1f);
        var before = f.Camera.CameraViewTransform!.Forward;
        // The old right vector is kept as the measuring axis, since the camera's own right turns
        // with the drag.
        var beforeRight = f.Camera.CameraViewTransform.Right;
        f.Drag(new Vector2(dx, dy));
        f.RunSeconds(2f);
        var after = f.Camera.CameraViewTransform.Forward;
        // Rounding to two decimals before taking the sign turns a tiny drift into 0, so the axis
        // that was not dragged really compares as unchanged.
        Assert.Equal(right, MathF.Sign(MathF.Round(Vector3.Dot(after - before, beforeRight), 2)));
        Assert.Equal(up, MathF.Sign(MathF.Round(after.Y - before.Y, 2)));
    }

    /// <summary>
    /// The rows show limits of 40 looking down and −15 looking up; 20 lies between them and passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(100f, 40f)]
    [InlineData(-100f, -15f)]
    [InlineData(20f, 20f)]
    public void DragPitchStaysWithinThePresetLimits(float dragY, float pitch)
    {
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(CameraFixture.Chase()) });
        f.Run(3);
        f.Drag(new Vector2(0f, dragY));
        Assert.Equal(pitch, f.Camera.TargetVerticalRotation, 4);
        f.RunSeconds(3f);
        // Signed makes an upward pitch compare as −15 and not as 345. The rig's node is checked
        // after 3 s because it glides to the limited target.
        Assert.Equal(pitch, CameraFixture.Signed(Rotations.ToEuler(f.Camera.VerticalRotation!.LocalRotation).X), 1);
    }

    /// <summary>
    /// The heading normally follows the direction of travel and is moved towards the nose only for
    /// a moderate slide on the ground. With a slide of 30 and a multiplier of 0.5 it ends near 30 −
    /// 0.5 × 30 = 15. A slide of 0.5 is too small to count, 130 is too large, and in the air the
    /// heading stays with the velocity.
    /// </summary>
    [Theory]
    [InlineData(30f, true, true)]
    [InlineData(0.5f, true, false)]
    [InlineData(130f, true, false)]
    [InlineData(30f, false, false)]
    public void ASlideTurnsTheHeadingPartWayToTheNoseOnlyOnTheGround(float slide, bool grounded, bool turns)
    {
        var preset = CameraFixture.Chase(tweak: p => p.AdditionalRotationMultiplier = 0.5f);
        // Gravity goes off together with the ground, so the airborne row keeps the car hovering
        // instead of falling for five seconds.
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(preset) }, ground: grounded, gravity: grounded);
        f.RunSeconds(1f);
        var rad = slide * GameMath.Deg2Rad;
        var velocity = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * 10f;
        f.Driver.HoldVelocity = velocity;
        f.RunSeconds(4f);

        Assert.Equal(grounded, f.Car.VehicleIsGrounded);
        var carAngle = f.Car.VelocityAngle;
        // The tyres push back on the held slide within each step, so the car reads it within a degree.
        Assert.InRange(carAngle, slide - 1f, slide + 1f);
        var velocityYaw = MathF.Atan2(velocity.X, velocity.Z) * GameMath.Rad2Deg;
        // The angle the car reports is used here and not the nominal slide, so the small loss to
        // the tyres does not upset the comparison.
        var expected = turns ? velocityYaw - 0.5f * carAngle : velocityYaw;
        Assert.Equal(CameraFixture.Signed(expected), f.Yaw, 0);
    }

    [Fact]
    public void AResetPutsThePivotBackOnTheCarAtOnce()
    {
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(CameraFixture.Chase()) });
        f.Run(3);
        f.Car.Object.SetPositionAndRotation(new Vector3(40f, 0.6f, 25f), Rotations.Euler(0f, 90f, 0f));
        f.Car.ResetVehicle();
        // No frame runs after ResetVehicle, so the pivot must jump within that call; a normal
        // glide would still be far behind at this point.
        Assert.True(Vector3.Distance(CarCentre(f), f.Pivot.Position) < 1e-4f);
        Assert.Equal(90f, f.Yaw, 2);
    }

    [Fact]
    public void RebindingToAnotherCarJumpsThereAndKeepsOneChangeViewHook()
    {
        using var f = new CameraFixture(ThreePresets());
        var second = f.Track.Build(new Vector3(30f, 0.6f, 10f), Rotations.Euler(0f, -90f, 0f), CameraFixture.NewCar(),
            o => o.GetComponent<RigidBody>()!.UseGravity = false);
        f.Run(3);
        Assert.True(f.Player.Initialize(second));
        // Checked before another frame runs: binding to a new car has to place the pivot at once
        // and not glide across from the first car.
        Assert.True(Vector3.Distance(second.Object.TransformPoint(second.Bounds.Center), f.Pivot.Position) < 1e-4f);
        Assert.Equal(-90f, f.Yaw, 2);
        Assert.Same(f.Input, f.Camera.UserControl);
        f.PressChangeView();
        // One press must move the index from 0 to 1. A hook left over from the first car would
        // step it twice and give 2.
        Assert.Equal(1, f.Camera.ActivePresetIndex);
        f.RunSeconds(1f);
        Assert.True(Vector3.Distance(second.Object.TransformPoint(second.Bounds.Center), f.Pivot.Position) < 0.01f);
    }

    [Fact]
    public void TheOnScreenChangeViewButtonAndTheKeyAreWiredAndReleased()
    {
        using var f = new CameraFixture(ThreePresets());
        var panel = new SceneObject("GamePanelUI");
        var button = new SceneObject("ChangeView", panel).AddComponent<UiButton>();
        panel.AddComponent(new MobileUI { ChangeViewButton = button });
        f.Host.ActiveScene.Add(panel);
        f.Run(3);
        Assert.Equal(1, button.OnClick.ListenerCount);

        button.OnClick.Invoke();
        Assert.Equal(1, f.Camera.ActivePresetIndex);

        // Without the camera neither the button nor the key changes the stored view any more.
        f.Camera.Destroy();
        // The camera gives up its hooks as it is destroyed, and this frame lets that happen before
        // the listeners are counted.
        f.Run(1);
        Assert.Equal(0, button.OnClick.ListenerCount);
        f.PressChangeView();
        // The index was stored as 1 by the button press above; a hook that was still alive would
        // have changed it to 2.
        Assert.Equal(1, f.Host.Progress.GetInt("CameraIndex0", -1));
    }

    [Fact]
    public void ARigWithoutItsNodesSaysWhatIsMissingAndStaysOff()
    {
        // The node is removed through the configure callback, before the first frame, so the
        // camera meets an incomplete rig when it starts.
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(CameraFixture.Chase()) }, configure: c => c.VerticalRotation = null);
        f.Track.Test.ExpectError("CameraController has no").ExpectError("switched off until its rig is complete");
        f.Run(3);
        Assert.False(f.Camera.Enabled);
        Assert.Contains(f.Track.Test.Errors, e => e.Contains("has no VerticalRotation node", StringComparison.Ordinal));
        // The target point must still be the car's centre with the camera switched off, so code
        // that reads it keeps getting a usable position.
        Assert.Equal(CarCentre(f), f.Camera.TargetPoint);
    }

    [Fact]
    public void AWorldFixedPresetKeepsTheRigLevelAndFacingNorth()
    {
        // A world-fixed preset keeps yaw and pitch at zero whatever the car does.
        var fixedView = CameraFixture.Chase("fixed", p => p.EnableRotation = false);
        using var f = new CameraFixture(new[] { CameraFixture.WithPose(fixedView) });
        // The car is turned one way and driven another, so a rig that followed either its nose or
        // its velocity would show a yaw other than 0.
        f.Car.Object.Rotation = Rotations.Euler(0f, 70f, 0f);
        f.Driver.HoldVelocity = new Vector3(10f, 0f, 3f);
        f.RunSeconds(3f);
        Assert.Equal(0f, f.Yaw, 2);
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, f.Camera.VerticalRotation!.LocalRotation), 2);
    }

    /// <summary>
    /// Gives the car's centre as it is shown in the current frame. An interpolated body is drawn
    /// between two physics steps, so its centre is worked out from the pose at the current alpha;
    /// the plain transform could be off by up to a step's travel, 0.4 m at 20 m/s and 0.02 s, and
    /// spoil the lag check.
    /// </summary>
    private static Vector3 CarCentre(CameraFixture f)
    {
        var body = f.Car.RB;
        if (!body.Interpolate) return f.Car.Object.TransformPoint(f.Car.Bounds.Center);
        var (p, r) = body.GetInterpolatedPose(f.Host.Physics.InterpolationAlpha);
        return p + Vector3.Transform(f.Car.Bounds.Center, r);
    }
}
