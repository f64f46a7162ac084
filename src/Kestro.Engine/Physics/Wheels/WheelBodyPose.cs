namespace Kestro.Engine;

/// <summary>What the wheels of one body read of it in a physics step — centre of mass, rotation, up axis, velocities,
/// the object's world matrix — read once and shared by its wheels, with the turns they work out from it (the steer
/// turn about the up axis, the turn since the last step). Every value is worked out by the same operations as a wheel
/// reading the body itself, so a wheel gets the same bits either way. It is read again whenever any of what it came
/// from differs, so a body moved, pushed or rebuilt between two of its wheels is read afresh.</summary>
internal sealed class WheelBodyPose
{
    private readonly RigidBody _body;
    private bool _ready;
    private int _placement, _poseVersion;
    private Vector3 _keyCom, _keyVelocity, _keyAngularVelocity;
    private SceneObject? _keyObject;

    /// <summary>The body's object (whose up axis the suspension runs along).</summary>
    public SceneObject Object = null!;
    /// <summary>The body is in the physics world (else it has no velocity and no lever arms).</summary>
    public bool Simulated;
    public Vector3 CenterOfMass, Up, Velocity, AngularVelocity;
    /// <summary>Length of <see cref="Velocity"/>.</summary>
    public float Speed;
    public Quaternion Rotation, ObjectRotation;
    public Matrix4x4 ObjectToWorld;
    /// <summary>The ground around the body's wheels, gathered for their short casts.</summary>
    public readonly ShortRayNeighbourhood Ground = new();

    // The turn since the last step, for the rotation it started from.
    private Quaternion _turnFrom, _turn;
    private bool _hasTurn;
    // The steer turns of the last two steer angles (the front pair and the rear pair of a car).
    private float _steerA, _steerB;
    private Quaternion _steerTurnA, _steerTurnB;
    private bool _hasSteerA, _hasSteerB, _steerANext;

    public WheelBodyPose(RigidBody body) => _body = body;

    /// <summary>Brings the pose up to date with the body (which is on an object).</summary>
    public void Refresh()
    {
        var body = _body;
        var obj = body.Object;
        body.World?.EnsureSynced();
        var jitter = body.Jitter;
        var placement = obj.PlacementVersion;
        var same = _ready && ReferenceEquals(obj, _keyObject) && placement == _placement && body.PoseVersion == _poseVersion
                   && (jitter is null
                       ? !Simulated
                       : Simulated && SameBits(jitter.Position.ToN(), _keyCom) && SameBits(jitter.Velocity.ToN(), _keyVelocity)
                         && SameBits(jitter.AngularVelocity.ToN(), _keyAngularVelocity));
        if (!same) Read(body, obj, placement);
    }

    private void Read(RigidBody body, SceneObject obj, int placement)
    {
        Object = obj;
        _keyObject = obj;
        _placement = placement;
        _poseVersion = body.PoseVersion;
        Simulated = body.Jitter is not null;
        CenterOfMass = body.WorldCenterOfMass;
        Rotation = body.Rotation;
        Up = obj.Up;
        Velocity = body.Velocity;
        AngularVelocity = body.AngularVelocity;
        Speed = Velocity.Length();
        ObjectRotation = obj.Rotation;
        ObjectToWorld = obj.LocalToWorld;
        _keyCom = CenterOfMass;
        _keyVelocity = Velocity;
        _keyAngularVelocity = AngularVelocity;
        _hasTurn = _hasSteerA = _hasSteerB = false;
        _ready = true;
    }

    /// <summary><see cref="RigidBody.GetPointVelocity"/> of the body.</summary>
    public Vector3 PointVelocity(Vector3 point) => Simulated ? Velocity + Vector3.Cross(AngularVelocity, point - CenterOfMass) : Vector3.Zero;

    /// <summary>The lever arm from the centre of mass to a point (<see cref="RigidBody.LeverArm"/>).</summary>
    public Vector3 LeverArm(Vector3 point) => Simulated ? point - CenterOfMass : Vector3.Zero;

    /// <summary>previous · conjugate(<see cref="Rotation"/>): turns an arm of this step back to where it was.</summary>
    public Quaternion TurnSince(Quaternion previous)
    {
        if (!_hasTurn || !SameBits(previous, _turnFrom))
        {
            _turnFrom = previous;
            _turn = previous * Quaternion.Conjugate(Rotation);
            _hasTurn = true;
        }
        return _turn;
    }

    /// <summary>The turn of a steer angle (degrees) about <see cref="Up"/>.</summary>
    public Quaternion SteerTurn(float degrees)
    {
        if (_hasSteerA && SameBits(degrees, _steerA)) return _steerTurnA;
        if (_hasSteerB && SameBits(degrees, _steerB)) return _steerTurnB;
        var turn = Quaternion.CreateFromAxisAngle(Up, degrees * GameMath.Deg2Rad);
        if (!_hasSteerA || (_hasSteerB && _steerANext))
        {
            (_steerA, _steerTurnA, _hasSteerA, _steerANext) = (degrees, turn, true, false);
        }
        else
        {
            (_steerB, _steerTurnB, _hasSteerB, _steerANext) = (degrees, turn, true, true);
        }
        return turn;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);
}
