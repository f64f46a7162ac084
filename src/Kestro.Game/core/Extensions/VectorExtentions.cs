using System.Numerics;

/// <summary>Vector helpers of the vehicle kit.</summary>
public static class VectorExtentions
{
    /// <summary>The vector with its height removed.</summary>
    public static Vector3 ZeroHeight(this Vector3 vector) => new(vector.X, 0f, vector.Z);

    /// <summary>Frame-rate-independent follow of a target that moved linearly from <paramref name="targetOldPos"/> to
    /// <paramref name="targetCurrentPos"/> during <paramref name="time"/>: the exact solution of a first-order follow
    /// at <paramref name="speed"/>.</summary>
    public static Vector3 SuperSmoothLerp(this Vector3 currentPos, Vector3 targetOldPos, Vector3 targetCurrentPos, float time, float speed)
    {
        var k = time * speed;
        // With no time (or no speed) nothing moves; the formula would divide by zero.
        if (!(MathF.Abs(k) > 1e-12f)) return currentPos;
        var d = (targetCurrentPos - targetOldPos) / k;
        return targetCurrentPos - d + (currentPos - targetOldPos + d) * MathF.Exp(-k);
    }
}
