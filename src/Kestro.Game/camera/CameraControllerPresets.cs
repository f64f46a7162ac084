using System.Collections;
using Kestro.Engine;

namespace Kestro;

// Choosing the active preset, stepping to the next one, and the soft glide of the view to a new pose.
public partial class CameraController
{
    /// <summary>Squared distance (m²) at which the glide counts as arrived.</summary>
    private const float ArrivedSqrDistance = 1e-10f;
    /// <summary>Rotation match (|dot| of the quaternions) at which the glide counts as arrived.</summary>
    private const float ArrivedRotationDot = 0.999999f;

    /// <summary>Makes the indexed preset active; with <paramref name="fastCameraRotation"/> the rig also snaps to it.</summary>
    public void UpdateActiveCamera(bool fastCameraRotation)
    {
        ActivePreset = CameraPresets[ActivePresetIndex];
        SqrMinDistance = ActivePreset.MinDistanceForRotation * ActivePreset.MinDistanceForRotation;
        if (!fastCameraRotation) return;
        if (ActivePreset.EnableRotation)
        {
            TargetHorizontalRotation = FacingYaw();
            HorizontalRotation!.Rotation = TargetHorizontalRotation;
            TargetVerticalRotation = 0f;
            VerticalRotation!.LocalRotation = Quaternion.Identity;
        }
        var size = TargetSize;
        var view = CameraViewTransform!;
        view.LocalPosition = ActivePreset.GetLocalPosition(size);
        view.LocalRotation = ActivePreset.GetLocalRotation(size);
        LocalCameraPos = view.LocalPosition;
        RayDistance = LocalCameraPos.Length();
        // A snapped view starts at its own lens rather than zooming over from the previous preset's.
        if (MainCamera is not null) MainCamera.FieldOfView = ActivePreset.StandardFOV;
    }

    /// <summary>Steps to the next preset, stores the choice and glides the view to it.</summary>
    public void SetNextCamera()
    {
        if (CameraPresets.Count == 0) return;
        var index = (ActivePresetIndex + 1).Repeat(0, CameraPresets.Count - 1);
        ActivePresetIndex = index;
        Host.Progress.SetInt(CameraIndexKey + PlayerIndex, index);
        SoftMoveCamera();
    }

    /// <summary>Makes the indexed preset active and glides the view to its pose for the current car size.</summary>
    public void SoftMoveCamera()
    {
        if (!_rigValid) return;
        if (!IsActiveAndEnabled)
        {
            // No routine can run on a switched-off camera: take the new pose at once.
            UpdateActiveCamera(true);
            return;
        }
        UpdateActiveCamera(false);
        if (SoftMoveCameraCoroutine is not null) StopRoutine(SoftMoveCameraCoroutine);
        SoftMoveCameraCoroutine = null;
        SoftMoveCameraCoroutine = StartRoutine(SoftMove());
        // A glide that arrived on its first step has already cleared its handle: the running one's is kept.
        if (SoftMoveCameraCoroutine.IsDone) SoftMoveCameraCoroutine = null;
    }

    private IEnumerator SoftMove()
    {
        var view = CameraViewTransform!;
        var size = TargetSize;
        var targetPosition = ActivePreset.GetLocalPosition(size);
        var targetRotation = ActivePreset.GetLocalRotation(size);
        var position = view.LocalPosition;
        var rotation = view.LocalRotation;
        while (true)
        {
            if (Vector3.DistanceSquared(position, targetPosition) < ArrivedSqrDistance
                && MathF.Abs(Quaternion.Dot(rotation, targetRotation)) > ArrivedRotationDot)
            {
                SoftMoveCameraCoroutine = null;
                RayDistance = view.LocalPosition.Length();
                yield break;
            }
            var rate = GameMath.Clamp01(Time.DeltaTime * ChangeCameraSpeed);
            position += (targetPosition - position) * rate;
            rotation = Rotations.Lerp(rotation, targetRotation, rate);
            view.LocalPosition = position;
            view.LocalRotation = rotation;
            LocalCameraPos = view.LocalPosition;
            RayDistance = LocalCameraPos.Length() + DistanceToObstacle;
            if (!CheckObstacles()) ApplyGForce();
            yield return Wait.EndOfFrame;
        }
    }
}
