using Kestro.Engine;

namespace Kestro.Content.Meshes.Cars;

/// <summary>Where a point of a body cross-section lies.</summary>
internal enum SectionPart : byte
{
    Floor,
    Side,
    Glasshouse,
    Top,
}

/// <summary>The body's shape as functions of z: the top line from the silhouette, the plan width rounded at both ends,
/// the floor lifted over the wheel arches, and cross-sections with a rounded lower edge, a shoulder, a glasshouse that
/// narrows to the roof and a crowned top. Everything else (glass, doors, bonnet, lamps) is placed on these surfaces.</summary>
internal sealed class CarBodyShape
{
    /// <summary>Gap between the tyre and the wheel-arch edge (m).</summary>
    public const float ArchGap = 0.06f;
    /// <summary>How far the floor rises towards nose and tail (m).</summary>
    private const float EndLift = 0.1f;
    /// <summary>Length over which the floor rises at the ends (m).</summary>
    private const float EndLiftLength = 0.45f;
    /// <summary>Superellipse power of the plan-view rounding: 2 is round, higher is squarer.</summary>
    private const float PlanRoundness = 2.6f;
    /// <summary>Rounding where the glasshouse side meets the roof (m).</summary>
    private const float RoofEdgeRounding = 0.07f;
    /// <summary>Height range over which a top below the shoulder blends the flat bonnet into the roof shape (m).</summary>
    private const float GlasshouseBlend = 0.1f;
    /// <summary>Bonnet and boot crown: their middle rises this share of the roof crown.</summary>
    private const float BonnetCrownShare = 0.6f;
    /// <summary>Bonnet and boot edges sit this share of the half width out (flatter than the roof).</summary>
    private const float BonnetEdgeShare = 0.9f;
    /// <summary>The shell is at least this deep from floor to top (m).</summary>
    private const float MinBodyDepth = 0.1f;
    /// <summary>Body above the wheel-arch edge at least this thick (m).</summary>
    private const float FenderMargin = 0.07f;
    /// <summary>Where on the plan rounding the ends begin (0 would close the body to a line).</summary>
    private const float EndFaceStart = 0.05f;
    private const int DenseSteps = 10;

    private readonly CarModelSpec _spec;
    private readonly List<(Vector2 P, SectionPart Part)> _dense = new();
    private readonly List<float> _lengths = new();

    public CarBodyShape(CarModelSpec spec)
    {
        _spec = spec;
        NoseZ = spec.Wheelbase * 0.5f + spec.FrontOverhang;
        TailZ = NoseZ - spec.Length;
        FrontAxleZ = spec.Wheelbase * 0.5f;
        RearAxleZ = -spec.Wheelbase * 0.5f;
    }

    public CarModelSpec Spec => _spec;
    public float NoseZ { get; }
    public float TailZ { get; }
    public float FrontAxleZ { get; }
    public float RearAxleZ { get; }
    public float ArchRadius => _spec.WheelRadius + ArchGap;

    /// <summary>z of a share of the length from the nose.</summary>
    public float ZAt(float along) => NoseZ - along * _spec.Length;
    public float AlongAt(float z) => (NoseZ - z) / _spec.Length;

    /// <summary>The top line at the centre (m above the ground).</summary>
    public float Top(float z)
    {
        var along = GameMath.Clamp01(AlongAt(z));
        var points = _spec.Silhouette;
        if (along <= points[0].Along) return points[0].Height * _spec.Height;
        for (var i = 1; i < points.Count; i++)
        {
            if (along > points[i].Along) continue;
            var a = points[i - 1];
            var b = points[i];
            var t = b.Along > a.Along ? (along - a.Along) / (b.Along - a.Along) : 1f;
            return GameMath.LerpUnclamped(a.Height, b.Height, t) * _spec.Height;
        }
        return points[^1].Height * _spec.Height;
    }

    /// <summary>Half the body width at z: full between the ends, rounded in plan towards nose and tail.</summary>
    public float HalfWidth(float z)
    {
        var half = _spec.Width * 0.5f;
        var fromNose = NoseZ - z;
        var fromTail = z - TailZ;
        var share = 1f;
        if (fromNose < _spec.NoseRounding) share = MathF.Min(share, PlanShare(fromNose / _spec.NoseRounding));
        if (fromTail < _spec.TailRounding) share = MathF.Min(share, PlanShare(fromTail / _spec.TailRounding));
        return half * share;
    }

    private static float PlanShare(float t)
    {
        // Start a little way into the curve so that the end itself is a face about half the width, closed by a cap.
        t = GameMath.Clamp01(EndFaceStart + t * (1f - EndFaceStart));
        return MathF.Pow(1f - MathF.Pow(1f - t, PlanRoundness), 1f / PlanRoundness);
    }

    /// <summary>Underside of the body at z: the ground clearance, lifted towards the ends and arched over the wheels.</summary>
    public float Bottom(float z)
    {
        var y = _spec.GroundClearance;
        var fromEnd = MathF.Min(NoseZ - z, z - TailZ);
        if (fromEnd < EndLiftLength) y += EndLift * Square(1f - fromEnd / EndLiftLength);
        y = MathF.Max(y, ArchTop(z, FrontAxleZ));
        y = MathF.Max(y, ArchTop(z, RearAxleZ));
        return MathF.Min(y, MathF.Max(Top(z), RoofEdge(z)) - MinBodyDepth);
    }

    private float ArchTop(float z, float axleZ)
    {
        var dz = z - axleZ;
        var r = ArchRadius;
        return MathF.Abs(dz) >= r ? 0f : _spec.WheelRadius + MathF.Sqrt(r * r - dz * dz);
    }

    private static float Square(float v) => v * v;

    /// <summary>Height of the shoulder at z (the top of the body sides).</summary>
    public float Shoulder(float z) => MathF.Min(_spec.BeltHeight, RoofEdge(z));

    /// <summary>Height of the top's outer edge: the top line less the crown, raised into a wing over each wheel arch
    /// where the bonnet or deck is lower than the tyre (low cars grow fenders instead of cutting into the wheels).</summary>
    public float RoofEdge(float z) => MathF.Max(Top(z) - CrownAt(z), MathF.Max(FenderTop(z, FrontAxleZ), FenderTop(z, RearAxleZ)));

    private float FenderTop(float z, float axleZ)
    {
        var dz = z - axleZ;
        var r = ArchRadius + FenderMargin;
        return MathF.Abs(dz) >= r ? 0f : _spec.WheelRadius + MathF.Sqrt(r * r - dz * dz);
    }

    private float CrownAt(float z) => _spec.Crown * GameMath.Lerp(BonnetCrownShare, 1f, GlasshouseShare(z));

    /// <summary>0 where the top is a flat bonnet or boot, 1 where a full glasshouse rises above the shoulder.</summary>
    public float GlasshouseShare(float z) => GameMath.Clamp01((Top(z) - _spec.Crown - _spec.BeltHeight) / GlasshouseBlend);

    /// <summary>Half width of the top's edge (roof, or bonnet and boot).</summary>
    public float TopHalfWidth(float z) => HalfWidth(z) * GameMath.Lerp(BonnetEdgeShare, _spec.RoofWidthShare, GlasshouseShare(z));

    /// <summary>Height of the top surface at (x, z) inside the top's edge.</summary>
    public float TopSurface(float x, float z)
    {
        var edge = TopHalfWidth(z);
        var t = edge > 1e-4f ? GameMath.Clamp01(MathF.Abs(x) / edge) : 1f;
        var top = Top(z);
        return top - (top - RoofEdge(z)) * t * t;
    }

    /// <summary>Fills <paramref name="points"/> (count + 1 of them) with the right half of the cross-section at z from the
    /// bottom centre up the side to the top centre, evenly spaced along its outline, and tells which part each lies on.</summary>
    public void Section(float z, Span<Vector2> points, Span<SectionPart> parts)
    {
        BuildDense(z);
        _lengths.Clear();
        var total = 0f;
        _lengths.Add(0f);
        for (var i = 1; i < _dense.Count; i++)
        {
            total += Vector2.Distance(_dense[i - 1].P, _dense[i].P);
            _lengths.Add(total);
        }
        var count = points.Length - 1;
        var j = 1;
        for (var k = 0; k <= count; k++)
        {
            var target = total * k / count;
            while (j < _dense.Count - 1 && _lengths[j] < target) j++;
            var span = _lengths[j] - _lengths[j - 1];
            var t = span > 1e-7f ? GameMath.Clamp01((target - _lengths[j - 1]) / span) : 0f;
            points[k] = Vector2.Lerp(_dense[j - 1].P, _dense[j].P, t);
            parts[k] = t < 0.5f ? _dense[j - 1].Part : _dense[j].Part;
        }
        points[0] = _dense[0].P;
        points[count] = _dense[^1].P;
    }

    private void BuildDense(float z)
    {
        _dense.Clear();
        var w = HalfWidth(z);
        var yb = Bottom(z);
        var edge = MathF.Max(RoofEdge(z), yb + 0.02f);
        var top = MathF.Max(Top(z), yb + 0.02f);
        var ys = MathF.Max(MathF.Min(Shoulder(z), edge), yb + 0.01f);
        var wr = TopHalfWidth(z);

        Span<Vector2> corners = stackalloc Vector2[] { new(0f, yb), new(w, yb), new(w, ys), new(wr, edge) };
        Span<float> rounding = stackalloc float[] { 0f, _spec.LowerRounding, _spec.ShoulderRounding, RoofEdgeRounding };
        Span<SectionPart> parts = stackalloc SectionPart[] { SectionPart.Floor, SectionPart.Side, SectionPart.Glasshouse, SectionPart.Top };
        // The crowned top, from its edge to the centre, as the last run of points.
        const int crownSteps = 12;
        Span<Vector2> crown = stackalloc Vector2[crownSteps + 1];
        for (var i = 0; i <= crownSteps; i++)
        {
            var x = wr * (1f - i / (float)crownSteps);
            var t = wr > 1e-4f ? x / wr : 0f;
            crown[i] = new Vector2(x, top - (top - edge) * t * t);
        }

        _dense.Add((corners[0], SectionPart.Floor));
        for (var c = 1; c < corners.Length; c++)
        {
            var prev = corners[c - 1];
            var here = corners[c];
            var next = c + 1 < corners.Length ? corners[c + 1] : crown[1];
            var inLen = Vector2.Distance(prev, here);
            var outLen = Vector2.Distance(here, next);
            var cut = MathF.Min(rounding[c], 0.45f * MathF.Min(inLen, outLen));
            var a = inLen > 1e-6f ? here + (prev - here) / inLen * cut : here;
            var b = outLen > 1e-6f ? here + (next - here) / outLen * cut : here;
            AddLine(_dense[^1].P, a, parts[c - 1]);
            // A quadratic curve through the corner rounds it.
            for (var s = 1; s <= DenseSteps; s++)
            {
                var t = s / (float)DenseSteps;
                var u = 1f - t;
                var p = u * u * a + 2f * u * t * here + t * t * b;
                _dense.Add((p, t < 0.5f ? parts[c - 1] : parts[c]));
            }
        }
        AddLine(_dense[^1].P, crown[1], SectionPart.Top);
        for (var i = 2; i <= crownSteps; i++) _dense.Add((crown[i], SectionPart.Top));
    }

    private void AddLine(Vector2 from, Vector2 to, SectionPart part)
    {
        for (var s = 1; s <= DenseSteps; s++) _dense.Add((Vector2.Lerp(from, to, s / (float)DenseSteps), part));
    }
}
