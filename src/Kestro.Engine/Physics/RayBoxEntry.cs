using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Kestro.Engine;

/// <summary>One ray's tests against the boxes of the world's tree, set up once per ray: a cheap overlap test against
/// the box around the ray segment, and the ray-box entry test of <see cref="TreeBox.RayIntersect(in JVector, in JVector, out float)"/>
/// with the same result and the same entry distance to the bit, its six divisions done as two four-wide ones.</summary>
internal readonly struct RayBoxEntry
{
    // Jitter's own threshold below which a direction component counts as zero: the axis is then a containment test.
    private const float FlatSquared = TreeBox.Epsilon * TreeBox.Epsilon;

    private readonly Vector128<float> _origin, _direction, _segmentMin, _segmentMax;
    private readonly JVector _start;
    private readonly bool _flatX, _flatY, _flatZ;

    /// <param name="margin">How far (m) the box around the segment is widened, so rounding never drops a box.</param>
    public RayBoxEntry(in JVector origin, in JVector direction, float length, float margin)
    {
        _start = origin;
        // The fourth lane divides 0 by 1 and is never read.
        _origin = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        _direction = Vector128.Create(direction.X, direction.Y, direction.Z, 1f);
        var end = _origin + _direction * length;
        var pad = Vector128.Create(margin, margin, margin, float.PositiveInfinity);
        _segmentMin = Vector128.Min(_origin, end) - pad;
        _segmentMax = Vector128.Max(_origin, end) + pad;
        _flatX = direction.X * direction.X < FlatSquared;
        _flatY = direction.Y * direction.Y < FlatSquared;
        _flatZ = direction.Z * direction.Z < FlatSquared;
    }

    /// <summary>Whether the box overlaps the box around the segment; false means the ray segment cannot reach it.</summary>
    public bool MayReach(in TreeBox box)
    {
        var min = Vector128.LoadUnsafe(ref Unsafe.As<JVector, float>(ref Unsafe.AsRef(in box.Min)));
        var max = Vector128.LoadUnsafe(ref Unsafe.As<JVector, float>(ref Unsafe.AsRef(in box.Max)));
        var apart = Vector128.LessThan(max, _segmentMin) | Vector128.GreaterThan(min, _segmentMax);
        return apart.ExtractMostSignificantBits() == 0;
    }

    /// <summary>Exactly <see cref="TreeBox.RayIntersect(in JVector, in JVector, out float)"/>: whether the ray enters the
    /// box, and where (the distance along the direction, at least 0).</summary>
    public bool Enters(in TreeBox box, out float enter)
    {
        var min = Vector128.LoadUnsafe(ref Unsafe.As<JVector, float>(ref Unsafe.AsRef(in box.Min)));
        var max = Vector128.LoadUnsafe(ref Unsafe.As<JVector, float>(ref Unsafe.AsRef(in box.Max)));
        // A ray that starts strictly inside the box enters it at 0: every axis's nearer crossing is at or below 0 and
        // its farther one at or above, which is what the full test would find (the fourth lane, 0 against 0, is
        // left out).
        var inside = Vector128.LessThan(min, _origin) & Vector128.LessThan(_origin, max);
        if ((inside.ExtractMostSignificantBits() & 0b111) == 0b111)
        {
            enter = 0f;
            return true;
        }
        var a = (min - _origin) / _direction;
        var b = (max - _origin) / _direction;
        // Per axis the nearer crossing first, swapped only when the first is greater (so a NaN stays where it was).
        var swap = Vector128.GreaterThan(a, b);
        var near = Vector128.ConditionalSelect(swap, b, a);
        var far = Vector128.ConditionalSelect(swap, a, b);
        enter = 0f;
        var exit = float.MaxValue;
        return Axis(_flatX, _start.X, box.Min.X, box.Max.X, near.GetElement(0), far.GetElement(0), ref enter, ref exit)
               && Axis(_flatY, _start.Y, box.Min.Y, box.Max.Y, near.GetElement(1), far.GetElement(1), ref enter, ref exit)
               && Axis(_flatZ, _start.Z, box.Min.Z, box.Max.Z, near.GetElement(2), far.GetElement(2), ref enter, ref exit);
    }

    // One axis of the slab test, the crossings already worked out: the running interval narrows or the ray misses.
    private static bool Axis(bool flat, float start, float min, float max, float near, float far, ref float enter, ref float exit)
    {
        if (flat) return start >= min && start <= max;
        if (near > exit || far < enter) return false;
        if (near > enter) enter = near;
        if (far < exit) exit = far;
        return true;
    }
}
