using Kestro.Engine;

namespace Kestro;

// The per-frame follow: rotation targets from the car's motion or the player's drag, yaw and pitch smoothing, and the
// pivot's smooth follow of the target point, then the effects.
public partial class CameraController
{
    /// <summary>Rate (per second) at which the follow rate itself eases to the preset's value.</summary>
    private const float FollowSpeedBlendRate = 5f;
    /// <summary>Slide angles (degrees) outside this band add no heading turn: straight driving and reversing.</summary>
    private const float MinSlideAngleForTurn = 1f, MaxSlideAngleForTurn = 120f;

    protected override void OnAfterUpdate()
    {
        if (!_following || !HasVehicle) return;
        var dt = Time.DeltaTime;
        var preset = ActivePreset;
        if (preset.EnableRotation) UpdateRotationTargets(preset, dt);
        else
        {
            TargetVerticalRotation = 0f;
            TargetHorizontalRotation = Quaternion.Identity;
        }

        var rate = GameMath.Clamp01(dt * preset.SetRotationSpeed);
        if (CurrentDistanceAfterMouseMove > 0f)
        {
            CurrentManualRotationAngle += (TargetManualRotationAngle - CurrentManualRotationAngle) * rate;
            HorizontalRotation!.Rotation = Rotations.AngleAxis(CurrentManualRotationAngle, Vector3.UnitY);
        }
        else HorizontalRotation!.Rotation = Rotations.Lerp(HorizontalRotation.Rotation, TargetHorizontalRotation, rate);
        VerticalRotation!.LocalRotation = Rotations.Lerp(VerticalRotation.LocalRotation, Rotations.AngleAxis(TargetVerticalRotation, Vector3.UnitX), rate);

        var wanted = CurrentDistanceAfterMouseMove > 0f ? preset.RotatedManuallySetPositionSpeed : preset.SetPositionSpeed;
        SetCameraSpeed += (wanted - SetCameraSpeed) * GameMath.Clamp01(dt * FollowSpeedBlendRate);

        var target = TargetPoint;
        if (dt > 0f)
            Object.Position = preset.EnableVelocityOffset
                ? Object.Position.SuperSmoothLerp(PrevTargetPoint, target, dt, SetCameraSpeed)
                : target;
        PrevTargetPoint = target;

        UpdateFieldOfView(dt);
        if (SoftMoveCameraCoroutine is null && !CheckObstacles()) ApplyGForce();
        UpdateEffects();
    }

    /// <summary>Drag, after-drag and automatic heading: sets the yaw and pitch targets for this frame.</summary>
    private void UpdateRotationTargets(CameraPreset preset, float dt)
    {
        var drag = Vector2.Zero;
        if (UserControl is not null)
        {
            drag = UserControl.ViewDelta;
            ManualRotation = UserControl.ManualCameraRotation;
        }

        if (ManualRotation)
        {
            // A drag that starts from the automatic view starts its pitch level; one that resumes keeps it.
            if (CurrentDistanceAfterMouseMove <= 0f) TargetVerticalRotation = 0f;
            // Screen y runs down and a positive pitch looks down: a drag up looks up, as a drag right looks right.
            TargetManualRotationAngle += drag.X;
            TargetVerticalRotation = GameMath.Clamp(TargetVerticalRotation + drag.Y, preset.MinVerticalAngle, preset.MaxVerticalAngle);
            CurrentDistanceAfterMouseMove = DistanceAfterMouseMove;
            return;
        }
        if (CurrentDistanceAfterMouseMove > 0f)
        {
            CurrentDistanceAfterMouseMove -= Vehicle!.CurrentSpeed * dt;
            return;
        }

        var d = TargetPoint - Object.Position;
        if (d.X * d.X + d.Z * d.Z >= SqrMinDistance)
        {
            var length = d.Length();
            var pitch = -MathF.Asin(GameMath.Clamp(d.Y / length, -1f, 1f)) * GameMath.Rad2Deg;
            TargetVerticalRotation = GameMath.Clamp(pitch, preset.MinVerticalAngle, preset.MaxVerticalAngle);
            var yaw = Rotations.LookRotation(new Vector3(d.X, 0f, d.Z));
            var slide = Vehicle!.VelocityAngle;
            var absSlide = MathF.Abs(slide);
            if (absSlide > MinSlideAngleForTurn && absSlide < MaxSlideAngleForTurn && Vehicle.VehicleIsGrounded)
                yaw = Rotations.AngleAxis(-slide * preset.AdditionalRotationMultiplier, Vector3.UnitY) * yaw;
            TargetHorizontalRotation = yaw;
        }
        // A later drag starts from the heading the camera has now.
        CurrentManualRotationAngle = TargetManualRotationAngle = HorizontalRotation!.EulerAngles.Y;
    }
}
