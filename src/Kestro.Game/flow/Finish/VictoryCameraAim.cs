using System.Numerics;
using Kestro.Engine;

namespace Kestro;

/// <summary>The victory view: stays on the player's car while it rolls out past the finish, circling it slowly, so
/// the LEVEL COMPLETE screen shows the car that won.</summary>
public sealed class VictoryCameraAim : Component
{
    /// <summary>Offset from the car when the view opens, in the car's heading frame (m): ahead and to one side.</summary>
    public Vector3 Offset = new(4f, 2f, 7f);
    /// <summary>Height above the car's origin the view looks at (m).</summary>
    public float LookHeight = 0.7f;
    /// <summary>Turn of the view round the car (degrees per second).</summary>
    public float OrbitSpeed = 12f;
    /// <summary>The view turns this far right of the car (degrees), so the car stands left of the screen's centre,
    /// clear of the coin panel on the right.</summary>
    public float LookAside = 16f;

    private SceneObject? _car;
    private float _heading;

    protected override void OnEnabled()
    {
        _car = Host.ActiveScene.FindWithTag(On_Trigger_Cube.PlayerTag);
        if (_car is null) return;
        var forward = _car.Forward;
        _heading = MathF.Atan2(forward.X, forward.Z) * GameMath.Rad2Deg;
        Aim();
    }

    // After the car has moved this frame, so the view never lags a frame behind it.
    protected override void OnAfterUpdate()
    {
        if (_car is not { IsLive: true }) return;
        _heading += OrbitSpeed * Time.DeltaTime;
        Aim();
    }

    private void Aim()
    {
        var target = _car!.Position + Vector3.UnitY * LookHeight;
        Object.Position = _car.Position + Vector3.Transform(Offset, Rotations.Euler(0f, _heading, 0f));
        var look = target - Object.Position;
        if (look.LengthSquared() > 1e-6f) Object.Rotation = Rotations.LookRotation(look, Vector3.UnitY) * Rotations.Euler(0f, LookAside, 0f);
    }
}
