using Kestro.Engine;

/// <summary>An object that oscillates in place: per axis a sine or cosine movement and rotation around its start pose.</summary>
public sealed class TrignometricMovement : Component
{
    /// <summary>Per axis: sine when set, cosine when clear.</summary>
    public bool CheckForSin_X_Move, CheckForSin_Y_Move, CheckForSin_Z_Move;
    /// <summary>Amplitude in units and angular frequency in radians per second, per axis.</summary>
    public Vector3 MovementDistance, MovementFrequency;
    /// <summary>Per axis: sine when set, cosine when clear.</summary>
    public bool CheckForSin_X_Rotate, CheckForSin_Y_Rotate, CheckForSin_Z_Rotate;
    /// <summary>Amplitude in degrees and angular frequency in radians per second, per axis.</summary>
    public Vector3 RoationAngle, RotationFrequency;
    /// <summary>The world pose at start (rotation as Euler angles in degrees).</summary>
    public Vector3 StartingPosition, Startingrotation;
    /// <summary>The pose computed this frame.</summary>
    public Vector3 MovementAxis, RotationAxis;

    protected override void OnStart()
    {
        StartingPosition = Object.Position;
        Startingrotation = Object.EulerAngles;
    }

    protected override void OnUpdate()
    {
        var t = (float)Time.FrameSeconds;
        MovementAxis = new Vector3(
            Wave(StartingPosition.X, MovementDistance.X, t * MovementFrequency.X, CheckForSin_X_Move),
            Wave(StartingPosition.Y, MovementDistance.Y, t * MovementFrequency.Y, CheckForSin_Y_Move),
            Wave(StartingPosition.Z, MovementDistance.Z, t * MovementFrequency.Z, CheckForSin_Z_Move));
        RotationAxis = new Vector3(
            Wave(Startingrotation.X, RoationAngle.X, t * RotationFrequency.X, CheckForSin_X_Rotate),
            Wave(Startingrotation.Y, RoationAngle.Y, t * RotationFrequency.Y, CheckForSin_Y_Rotate),
            Wave(Startingrotation.Z, RoationAngle.Z, t * RotationFrequency.Z, CheckForSin_Z_Rotate));
        Object.Position = MovementAxis;
        Object.EulerAngles = RotationAxis;
    }

    private static float Wave(float start, float amplitude, float phase, bool sine) =>
        start + amplitude * (sine ? MathF.Sin(phase) : MathF.Cos(phase));
}
