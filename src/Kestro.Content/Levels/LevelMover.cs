using Kestro.Engine;

namespace Kestro.Content.Levels;

/// <summary>Sways a kinematic body to and fro along an axis, a sine in time about where it was placed. Levels use it
/// for moving platforms and swinging obstacles until a general mover replaces it.</summary>
public sealed class LevelMover : Component
{
    /// <summary>Unit direction of travel, world space.</summary>
    public Vector3 Axis = Vector3.UnitX;
    /// <summary>Farthest it strays from its origin either way, metres.</summary>
    public float Amplitude = 2f;
    /// <summary>Seconds for one full swing there and back.</summary>
    public float Period = 4f;
    /// <summary>Where in its swing it starts, degrees.</summary>
    public float PhaseDegrees;

    private RigidBody? _body;
    private Vector3 _origin;
    private float _time;

    /// <summary>Offset from the origin <paramref name="seconds"/> after the start.</summary>
    public Vector3 OffsetAt(float seconds) => Axis * (Amplitude * MathF.Sin(seconds / Period * MathF.Tau + PhaseDegrees * GameMath.Deg2Rad));

    protected override void OnStart()
    {
        _body = GetComponent<RigidBody>();
        _origin = Object.Position - OffsetAt(0f);
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null) return;
        _time += Time.DeltaTime;
        _body.MovePosition(_origin + OffsetAt(_time));
    }
}
