using Jitter2.LinearMath;

namespace Kestro.Engine;

/// <summary>Conversions between System.Numerics and Jitter2 math types (same axes and quaternion convention).</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The rotation (and scale) part of a transform as a Jitter matrix acting on column vectors.</summary>
    public static JMatrix ToJMatrix(Quaternion rotation, Vector3 scale)
    {
        var r = JMatrix.CreateFromQuaternion(rotation.ToJ());
        var s = JMatrix.CreateScale(scale.X, scale.Y, scale.Z);
        return JMatrix.Multiply(r, s);
    }

    /// <summary>World-space inverse inertia R · I⁻¹ · Rᵀ from the body-space tensor.</summary>
    public static Vector3 ApplyInverseInertia(in JSymmetricMatrix localInverse, Quaternion orientation, Vector3 worldVector)
    {
        var inv = Quaternion.Conjugate(orientation);
        var local = Vector3.Transform(worldVector, inv).ToJ();
        var scaled = JVector.Transform(local, localInverse);
        return Vector3.Transform(scaled.ToN(), orientation);
    }
}
