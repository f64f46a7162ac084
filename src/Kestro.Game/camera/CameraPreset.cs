using Kestro.Engine;

namespace Kestro;

public partial class CameraController
{
    /// <summary>One complete camera set-up: where the view sits for small and large cars, how it follows, and its
    /// field of view, shake and g-force effects.</summary>
    public sealed class CameraPreset
    {
        /// <summary>Label for designers.</summary>
        public string PresetName = "";
        /// <summary>Marker beside the view node whose local pose is the view pose for small cars; required.</summary>
        public SceneObject? MinCameraLocalPosition;
        /// <summary>Marker for large cars; without it large cars use the small-car pose.</summary>
        public SceneObject? MaxCameraLocalPosition;
        /// <summary>Car size (m) at or below which the small-car pose is used.</summary>
        public float MinTargetVehicleSize = 5f;
        /// <summary>Car size (m) at or above which the large-car pose is used.</summary>
        public float MaxTargetVehicleSize = 40f;

        /// <summary>Push the view back when the car speeds up and forward when it slows down.</summary>
        public bool EnableGForceOffset;
        /// <summary>Metres of view offset per m/s of filtered speed change per physics step, speeding up.</summary>
        public float AccelerationGForceMultiplier = 20f;
        /// <summary>The same while slowing down.</summary>
        public float BrakeGForceMultiplier = 10f;
        /// <summary>Share of each physics step's speed change taken into the filtered value.</summary>
        public float GForceLerp = 0.01f;

        /// <summary>Lead the target point by the car's velocity and follow it smoothly; false sits exactly on it.</summary>
        public bool EnableVelocityOffset = true;
        /// <summary>Follow rate (per second) while the view is automatic.</summary>
        public float SetPositionSpeed = 10f;
        /// <summary>Follow rate while the view is turned by hand.</summary>
        public float RotatedManuallySetPositionSpeed = 50f;
        /// <summary>Seconds of velocity added to the target point.</summary>
        public float VelocityMultiplier;

        /// <summary>Turn the rig with the car's motion and allow dragging the view; false keeps world orientation.</summary>
        public bool EnableRotation;
        /// <summary>Lowest pitch in degrees (negative looks up).</summary>
        public float MinVerticalAngle = -15f;
        /// <summary>Highest pitch in degrees (positive looks down).</summary>
        public float MaxVerticalAngle = 40f;
        /// <summary>Horizontal pivot-to-target distance (m) below which the automatic heading holds.</summary>
        public float MinDistanceForRotation = 0.1f;
        /// <summary>Rate (per second) of all rotation smoothing.</summary>
        public float SetRotationSpeed = 5f;
        /// <summary>Share of the car's slide angle by which the heading turns towards the car's nose.</summary>
        public float AdditionalRotationMultiplier = 0.5f;

        /// <summary>Vertical field of view in degrees when not boosting.</summary>
        public float StandardFOV = 60f;
        /// <summary>Field of view at full throttle in boost.</summary>
        public float BoostFOV = 75f;
        /// <summary>Rate (per second) the field of view moves at.</summary>
        public float ChangeFovSpeed = 5f;

        public bool EnableShake = true;
        /// <summary>Half-size of the shake rectangle at full shake, metres.</summary>
        public Vector2 ShakeCameraRadius = new(0.08f, 0.08f);
        /// <summary>Speed of the shake node at full shake, metres per second.</summary>
        public float ShakeSpeed = 1f;
        /// <summary>Car speed (m/s) where the shake starts.</summary>
        public float MinSpeedForStartShake = 15f;
        /// <summary>Car speed (m/s) of full shake.</summary>
        public float MaxSpeedForMaxShake = 60f;

        /// <summary>View pose for small cars, read from the min marker.</summary>
        public Vector3 GetMinLocalPosition { get; private set; }
        public Quaternion GetMinLocalRotation { get; private set; } = Quaternion.Identity;
        /// <summary>View pose for large cars, read from the max marker (or the min one).</summary>
        public Vector3 GetMaxLocalPosition { get; private set; }
        public Quaternion GetMaxLocalRotation { get; private set; } = Quaternion.Identity;
        /// <summary>Whether the poses have been read from the markers.</summary>
        public bool IsInitialized { get; private set; }

        /// <summary>Reads the poses from the markers and removes the markers; false when the required min marker is
        /// missing and no poses were read before.</summary>
        public bool Init()
        {
            if (!MinCameraLocalPosition.IsAlive()) return IsInitialized;
            GetMinLocalPosition = MinCameraLocalPosition!.LocalPosition;
            GetMinLocalRotation = MinCameraLocalPosition.LocalRotation;
            MinCameraLocalPosition.Destroy();
            if (MaxCameraLocalPosition.IsAlive())
            {
                GetMaxLocalPosition = MaxCameraLocalPosition!.LocalPosition;
                GetMaxLocalRotation = MaxCameraLocalPosition.LocalRotation;
                MaxCameraLocalPosition.Destroy();
            }
            else
            {
                GetMaxLocalPosition = GetMinLocalPosition;
                GetMaxLocalRotation = GetMinLocalRotation;
            }
            IsInitialized = true;
            return true;
        }

        /// <summary>Sets the poses directly (presets made in code without markers).</summary>
        public void SetPoses(Vector3 minPosition, Quaternion minRotation, Vector3 maxPosition, Quaternion maxRotation)
        {
            GetMinLocalPosition = minPosition;
            GetMinLocalRotation = minRotation;
            GetMaxLocalPosition = maxPosition;
            GetMaxLocalRotation = maxRotation;
            IsInitialized = true;
        }

        /// <summary>The view position for a car of <paramref name="targetSize"/> metres, between the two markers.</summary>
        public Vector3 GetLocalPosition(float targetSize) => Vector3.Lerp(GetMinLocalPosition, GetMaxLocalPosition, SizeFactor(targetSize));

        /// <summary>The view rotation for a car of <paramref name="targetSize"/> metres, between the two markers.</summary>
        public Quaternion GetLocalRotation(float targetSize) => Rotations.Lerp(GetMinLocalRotation, GetMaxLocalRotation, SizeFactor(targetSize));

        /// <summary>A copy of the settings without markers or poses, for building another rig from the same data.</summary>
        public CameraPreset CopySettings()
        {
            var copy = (CameraPreset)MemberwiseClone();
            copy.MinCameraLocalPosition = null;
            copy.MaxCameraLocalPosition = null;
            copy.GetMinLocalPosition = copy.GetMaxLocalPosition = Vector3.Zero;
            copy.GetMinLocalRotation = copy.GetMaxLocalRotation = Quaternion.Identity;
            copy.IsInitialized = false;
            return copy;
        }

        /// <summary>Where <paramref name="targetSize"/> lies between the two sizes, 0..1.</summary>
        private float SizeFactor(float targetSize)
        {
            var span = MaxTargetVehicleSize - MinTargetVehicleSize;
            if (!(span > 0f)) return targetSize >= MaxTargetVehicleSize ? 1f : 0f;
            var s = GameMath.Clamp(targetSize, MinTargetVehicleSize, MaxTargetVehicleSize);
            return GameMath.Clamp01((s - MinTargetVehicleSize) / span);
        }

        public override string ToString() => PresetName;
    }
}
