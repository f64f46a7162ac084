using Kestro.Engine;

namespace Kestro;

// Effects around the follow: the filtered speed change, the g-force offset, obstacle avoidance, the boost field of
// view, the speed shake and the wind sound.
public partial class CameraController
{
    /// <summary>View offsets shorter than this (m) give the obstacle ray no direction.</summary>
    private const float MinViewDistance = 1e-5f;
    /// <summary>Squared distance (m²) at which the shake node has reached its target.</summary>
    private const float ShakeArrivedSqrDistance = 1e-10f;

    /// <summary>Low-pass-filtered change of the car's speed per physics step (m/s per step).</summary>
    public float CarSpeedDelta { get; private set; }
    /// <summary>The car's speed at the previous physics step (m/s).</summary>
    public float PrevCarSpeed { get; private set; }
    /// <summary>Where the shake node is heading (local position).</summary>
    public Vector3 TargetShakeCameraPos { get; private set; }
    /// <summary>The last obstacle ray hit.</summary>
    public RaycastHit RayHit;

    protected override void OnPhysicsStep()
    {
        if (!_following || !HasVehicle) return;
        var speed = Vehicle!.CurrentSpeed;
        CarSpeedDelta += (speed - PrevCarSpeed - CarSpeedDelta) * GameMath.Clamp01(ActivePreset.GForceLerp);
        PrevCarSpeed = speed;
    }

    /// <summary>Eases the field of view towards the boost width while the car boosts, else towards the standard one.</summary>
    private void UpdateFieldOfView(float dt)
    {
        if (MainCamera is null) return;
        var preset = ActivePreset;
        var boost = Car is { InBoost: true } car ? GameMath.Clamp01(car.CurrentAcceleration) : 0f;
        var target = preset.StandardFOV + (preset.BoostFOV - preset.StandardFOV) * boost;
        MainCamera.FieldOfView += (target - MainCamera.FieldOfView) * GameMath.Clamp01(preset.ChangeFovSpeed * dt);
    }

    /// <summary>Casts from the pivot along the line of sight; on a hit pulls the view in front of the obstacle and
    /// returns true, else restores the nominal view position and returns false.</summary>
    public bool CheckObstacles()
    {
        var view = CameraViewTransform!;
        var origin = Object.Position;
        var sight = view.Position - origin;
        var length = sight.Length();
        var direction = length > MinViewDistance ? sight / length : Vector3.Zero;
        if (!Host.Physics.Raycast(origin, direction, RayDistance, out RayHit, ObstacleMask))
        {
            view.LocalPosition = LocalCameraPos;
            return false;
        }
        var back = origin - RayHit.Point;
        var gap = back.Length();
        view.Position = gap > DistanceToObstacle ? RayHit.Point + back / gap * DistanceToObstacle : origin;
        return true;
    }

    /// <summary>Moves the view back while the car speeds up and forward while it slows down.</summary>
    public void ApplyGForce()
    {
        var preset = ActivePreset;
        if (!preset.EnableGForceOffset) return;
        var multiplier = CarSpeedDelta > 0f ? preset.AccelerationGForceMultiplier : preset.BrakeGForceMultiplier;
        var view = CameraViewTransform!;
        view.SetLocalZ(view.LocalPosition.Z - CarSpeedDelta * multiplier);
    }

    /// <summary>The wind sound, then the shake.</summary>
    public void UpdateEffects()
    {
        var speed = Vehicle.IsAlive() ? Vehicle!.CurrentSpeed : 0f;
        if (SpeedWindSource is not null) UpdateWind(SpeedWindSource, speed);
        UpdateShake(speed);
    }

    private void UpdateWind(AudioSource source, float speed)
    {
        var w = 0f;
        if (WindSoundStartSpeed != WindSoundMaxSpeed)
        {
            var r = (speed - WindSoundStartSpeed) / (WindSoundMaxSpeed - WindSoundStartSpeed);
            if (r > 1f) w = 1f;
            else if (r > 0f) w = r;
            // Started on the first gust and never stopped: below the start speed it plays on at volume 0.
            if (r > 0f && !source.IsPlaying) source.Play();
        }
        source.Volume = w;
        source.Pitch = WindSoundStartPitch + w * (WindSoundMaxPitch - WindSoundStartPitch);
    }

    private void UpdateShake(float speed)
    {
        var node = CameraShakeTransform;
        if (node is null) return;
        var preset = ActivePreset;
        if (!preset.EnableShake)
        {
            node.LocalPosition = Vector3.Zero;
            return;
        }
        float rate;
        if (speed < preset.MinSpeedForStartShake)
        {
            TargetShakeCameraPos = Vector3.Zero;
            rate = 1f;
        }
        else
        {
            var span = preset.MaxSpeedForMaxShake - preset.MinSpeedForStartShake;
            var s = span > 0f ? GameMath.Clamp01((speed - preset.MinSpeedForStartShake) / span) : 1f;
            rate = s;
            if (Vector3.DistanceSquared(node.LocalPosition, TargetShakeCameraPos) < ShakeArrivedSqrDistance)
            {
                var radius = preset.ShakeCameraRadius;
                var random = ShakeRandom ??= Host.Random.Split();
                var x = s * random.Range(-radius.X, radius.X);
                var y = s * random.Range(-radius.Y, radius.Y);
                TargetShakeCameraPos = new Vector3(x, y, 0f);
            }
        }
        node.LocalPosition = VectorMath.MoveTowards(node.LocalPosition, TargetShakeCameraPos, rate * preset.ShakeSpeed * Time.DeltaTime);
    }
}
