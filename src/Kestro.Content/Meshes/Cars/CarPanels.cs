using Kestro.Engine;

namespace Kestro.Content.Meshes.Cars;

/// <summary>The panels that sit on the shell as their own objects: doors (with mirrors), bonnet, bumpers, and the
/// extras of some cars. Each mesh is built relative to its object's origin (door hinge, bonnet hinge, bumper middle).</summary>
internal static class CarPanels
{
    /// <summary>How far panels stand off the shell, and how deep their edges sink to draw a shut line (m).</summary>
    public const float PanelStandOff = 0.008f, EdgeSink = 0.004f, PanelThickness = 0.025f;
    /// <summary>Width of a panel's bevelled edge (m).</summary>
    private const float BevelWidth = 0.014f;
    /// <summary>Shut lines are the panel colour darkened this much.</summary>
    private const float ShutLineShade = 0.35f;
    private const int PanelStepsAlong = 14, PanelStepsAcross = 8;
    /// <summary>Panels get at least one grid step per this many metres, so that a dent bends them smoothly.</summary>
    private const float PanelSpacing = 0.06f;
    /// <summary>Gap between the front wheel arch and the door (m).</summary>
    private const float DoorArchGap = 0.1f;
    private const float BumperHeight = 0.22f, BumperDepth = 0.05f, BumperAboveGround = 0.06f, BumperWrap = 0.2f;
    private const int BumperSteps = 56;
    /// <summary>Wing mirror: reach out from the body side, height above the belt, distance behind the door's front (m), and size.</summary>
    private const float MirrorReach = 0.1f, MirrorAboveBelt = 0.08f, MirrorBehindDoor = 0.12f;
    private static readonly Vector3 MirrorHalf = new(0.07f, 0.055f, 0.045f);
    /// <summary>Bonnet: its front edge sits this share of the nose rounding back, its rear edge this far ahead of the screen (m).</summary>
    private const float BonnetFrontShare = 0.3f, BonnetAheadOfScreen = 0.03f, BonnetWidthShare = 0.96f;
    /// <summary>Bonnet scoop: where along the bonnet (share from the front) and its size.</summary>
    private const float ScoopAlong = 0.55f;
    private static readonly Vector3 ScoopSize = new(0.5f, 0.11f, 0.62f);
    /// <summary>Tow hitch: ball height above the bumper bottom and distance behind the tail (m), ball radius.</summary>
    private const float HitchAboveBumper = 0.06f, HitchBehindTail = 0.16f, HitchBall = 0.035f;
    private static readonly Color HitchBar = new(0.25f, 0.25f, 0.27f);
    private static readonly Color HitchBallColor = new(0.7f, 0.7f, 0.72f);
    /// <summary>Bull bar: distance ahead of the nose, tube radius, post spread and lower bar half width (m).</summary>
    private const float BullBarAhead = 0.12f, BullBarTube = 0.03f, BullBarPost = 0.32f, BullBarLowHalf = 0.72f, BullBarTopHalf = 0.5f;
    private static readonly Color BullBarColor = new(0.16f, 0.16f, 0.17f);
    /// <summary>Cars taller than this get deeper bumpers.</summary>
    private const float TallCarHeight = 1.6f, TallBumperScale = 1.3f;

    /// <summary>z of the door's front and rear edges.</summary>
    public static (float Front, float Rear) DoorSpan(CarBodyShape shape)
    {
        var front = shape.FrontAxleZ - shape.ArchRadius - DoorArchGap;
        var rear = MathF.Max(front - shape.Spec.DoorLength, shape.RearAxleZ + shape.ArchRadius + DoorArchGap * 0.5f);
        return (front, rear);
    }

    /// <summary>Door bottom and top heights.</summary>
    public static (float Bottom, float Top) DoorHeights(CarBodyShape shape) =>
        (shape.Spec.GroundClearance + shape.Spec.LowerRounding + 0.02f, shape.Spec.BeltHeight - shape.Spec.ShoulderRounding * 0.8f);

    /// <summary>A door on the side given by <paramref name="side"/> (+1 right, −1 left), origin at its front hinge line.</summary>
    public static (Mesh Mesh, Vector3 Origin) Door(CarBodyShape shape, CarPaintScheme paint, float side)
    {
        var (front, rear) = DoorSpan(shape);
        var (bottom, top) = DoorHeights(shape);
        var origin = new Vector3(side * shape.HalfWidth(front), (bottom + top) * 0.5f, front);
        var b = new PartMeshBuilder();
        Panel(b, front - rear, top - bottom, origin, (u, v) =>
        {
            var z = GameMath.LerpUnclamped(front, rear, u);
            var p = new Vector3(side * shape.HalfWidth(z), GameMath.LerpUnclamped(bottom, top, v), z);
            return (p, new Vector3(side, 0f, 0f), paint.Door);
        });
        // The wing mirror on a short arm at the front top corner.
        var spec = shape.Spec;
        var mirrorCentre = new Vector3(side * (spec.Width * 0.5f + MirrorReach), spec.BeltHeight + MirrorAboveBelt, front - MirrorBehindDoor) - origin;
        b.Paint = paint.Door;
        b.Ellipsoid(mirrorCentre, MirrorHalf, 12, 6);
        b.Paint = CarPaintScheme.Trim;
        b.Box(mirrorCentre - new Vector3(side * MirrorHalf.X, MirrorHalf.Y * 0.5f, 0f), new Vector3(MirrorReach + MirrorHalf.X * 0.3f, MirrorHalf.Y * 0.45f, MirrorHalf.Z * 0.7f));
        return (b.Build($"{spec.Name} Door{(side < 0 ? "Left" : "Right")}", smooth: false), origin);
    }

    /// <summary>The bonnet from just behind the nose to the windscreen, origin at its rear hinge line.</summary>
    public static (Mesh Mesh, Vector3 Origin) Bonnet(CarBodyShape shape, CarPaintScheme paint)
    {
        var spec = shape.Spec;
        var front = shape.NoseZ - spec.NoseRounding * BonnetFrontShare;
        var rear = shape.ZAt(spec.WindscreenStart) + BonnetAheadOfScreen;
        var origin = new Vector3(0f, shape.TopSurface(0f, rear), rear);
        var b = TopLid(shape, paint, front, rear, origin);
        if (spec.Has(CarStyle.BonnetScoop))
        {
            var z = GameMath.LerpUnclamped(front, rear, ScoopAlong);
            var y = shape.TopSurface(0f, z);
            b.Paint = spec.Livery == CarLivery.CentreStripes ? spec.AccentColor : spec.BodyColor;
            b.Box(new Vector3(0f, y + ScoopSize.Y * 0.45f, z) - origin, ScoopSize);
            // The dark mouth at its front.
            b.Paint = CarPaintScheme.Trim;
            b.Box(new Vector3(0f, y + ScoopSize.Y * 0.6f, z + ScoopSize.Z * 0.5f) - origin, new Vector3(ScoopSize.X * 0.84f, ScoopSize.Y * 0.55f, 0.012f));
        }
        return (b.Build($"{spec.Name} Bonnet", smooth: false), origin);
    }

    /// <summary>A lid lying on the body's top between <paramref name="front"/> and <paramref name="rear"/> (the bonnet
    /// and the boot), painted as the top and carrying the centre stripes.</summary>
    private static PartMeshBuilder TopLid(CarBodyShape shape, CarPaintScheme paint, float front, float rear, Vector3 origin)
    {
        var spec = shape.Spec;
        var b = new PartMeshBuilder();
        var (first, end) = Panel(b, front - rear, spec.Width, origin, (u, v) =>
        {
            var z = GameMath.LerpUnclamped(front, rear, u);
            var x = (v * 2f - 1f) * shape.TopHalfWidth(z) * BonnetWidthShare;
            var p = new Vector3(x, shape.TopSurface(x, z), z);
            return (p, Vector3.UnitY, paint.At(p, SectionPart.Top));
        });
        if (spec.Livery == CarLivery.CentreStripes)
            b.Overlay(first, end, (p, n) => paint.Livery(p + origin, n), spec.AccentColor, CarPaintScheme.LiveryLift);
        return b;
    }

    /// <summary>A boot lid shorter than this is no lid (hatchbacks and estates end in their tailgate window) (m).</summary>
    public const float MinBootLength = 0.35f;

    /// <summary>The boot lid from just behind the rear window to the tail, origin at its front hinge line; none when the
    /// deck behind the window is too short or the car has a pickup bed there.</summary>
    public static (Mesh Mesh, Vector3 Origin)? Boot(CarBodyShape shape, CarPaintScheme paint)
    {
        var spec = shape.Spec;
        if (spec.Has(CarStyle.PickupBed)) return null;
        var front = shape.ZAt(spec.RearWindowEnd) - BonnetAheadOfScreen;
        var rear = shape.TailZ + spec.TailRounding * BonnetFrontShare;
        if (front - rear < MinBootLength) return null;
        var origin = new Vector3(0f, shape.TopSurface(0f, front), front);
        var b = TopLid(shape, paint, front, rear, origin);
        return (b.Build($"{spec.Name} Boot", smooth: false), origin);
    }

    /// <summary>A thin slab lying on a surface: outer face with sunken, darker edges (the shut line), inner face and
    /// edges. <paramref name="surface"/> maps (u, v) in 0..1 to a point on the shell, its outward direction and colour.
    /// Returns the outer face's triangles.</summary>
    private static (int First, int End) Panel(PartMeshBuilder b, float lengthU, float lengthV, Vector3 origin, Func<float, float, (Vector3 P, Vector3 Out, Color C)> surface)
    {
        var us = Steps(DenseSteps(PanelStepsAlong, lengthU), BevelWidth / MathF.Max(lengthU, 0.1f));
        var vs = Steps(DenseSteps(PanelStepsAcross, lengthV), BevelWidth / MathF.Max(lengthV, 0.1f));
        int nu = us.Length, nv = vs.Length;
        var outer = b.Count;
        var mark = b.TriangleCount;
        for (var j = 0; j < nv; j++)
            for (var i = 0; i < nu; i++)
            {
                var (p, o, c) = surface(us[i], vs[j]);
                var edge = i == 0 || j == 0 || i == nu - 1 || j == nv - 1;
                b.Add(p + o * (edge ? -EdgeSink : PanelStandOff) - origin, o, edge ? Shade(c, ShutLineShade) : c);
            }
        b.GridQuads(outer, nv, nu);
        b.OrientByNormals(mark);
        var outerFaces = (mark, b.TriangleCount);
        var inner = b.Count;
        mark = b.TriangleCount;
        for (var j = 0; j < nv; j++)
            for (var i = 0; i < nu; i++)
            {
                var (p, o, c) = surface(us[i], vs[j]);
                b.Add(p - o * PanelThickness - origin, -o, Shade(c, ShutLineShade));
            }
        b.GridQuads(inner, nv, nu);
        b.OrientByNormals(mark);
        // Edges between the two faces, walking the border once round.
        var border = new List<int>();
        for (var i = 0; i < nu; i++) border.Add(i);
        for (var j = 1; j < nv; j++) border.Add(j * nu + nu - 1);
        for (var i = nu - 2; i >= 0; i--) border.Add((nv - 1) * nu + i);
        for (var j = nv - 2; j > 0; j--) border.Add(j * nu);
        var centre = Vector3.Zero;
        for (var i = 0; i < nu * nv; i++) centre += (b[outer + i] + b[inner + i]) * 0.5f;
        centre /= nu * nv;
        // Each edge strip has its own vertices, facing out of the panel's rim.
        for (var e = 0; e < border.Count; e++)
        {
            int a = border[e], c = border[(e + 1) % border.Count];
            var mid = (b[outer + a] + b[outer + c] + b[inner + a] + b[inner + c]) * 0.25f;
            var across = b[outer + a] - b[inner + a];
            var along = b[outer + c] - b[outer + a];
            var n = Vector3.Cross(along, across);
            if (Vector3.Dot(n, mid - centre) < 0f) n = -n;
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Normalize(mid - centre);
            var edge = Shade(surface(0.5f, 0.5f).C, ShutLineShade);
            var i0 = b.Add(b[outer + a], n, edge);
            var i1 = b.Add(b[outer + c], n, edge);
            var i2 = b.Add(b[inner + c], n, edge);
            var i3 = b.Add(b[inner + a], n, edge);
            mark = b.TriangleCount;
            b.Quad(i0, i1, i2, i3);
            b.OrientByNormals(mark);
        }
        return outerFaces;
    }

    private static int DenseSteps(int least, float length) => Math.Max(least, (int)MathF.Ceiling(MathF.Abs(length) / PanelSpacing));

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>0, a bevel, <paramref name="steps"/> even steps, a bevel, 1.</summary>
    private static float[] Steps(int steps, float bevel)
    {
        bevel = GameMath.Clamp(bevel, 0.002f, 0.1f);
        var list = new List<float> { 0f };
        for (var i = 0; i <= steps; i++) list.Add(GameMath.LerpUnclamped(bevel, 1f - bevel, i / (float)steps));
        list.Add(1f);
        return list.ToArray();
    }

    /// <summary>A bumper wrapped round the nose (or the tail), origin at the middle of the car's end.</summary>
    public static (Mesh Mesh, Vector3 Origin) Bumper(CarBodyShape shape, bool front)
    {
        var spec = shape.Spec;
        var endZ = front ? shape.NoseZ : shape.TailZ;
        var inward = front ? -1f : 1f;
        var wrap = Wrap(shape, front);
        var y0 = spec.GroundClearance + BumperAboveGround;
        var y1 = BumperTop(shape, front);
        var origin = new Vector3(0f, y0, endZ);

        // The plan outline round the end, from the right side to the left, evenly spaced.
        var dense = new List<Vector2>();
        const int denseSteps = 80;
        for (var i = 0; i <= denseSteps; i++)
        {
            var z = endZ + inward * wrap * (1f - i / (float)denseSteps);
            dense.Add(new Vector2(shape.HalfWidth(z), z));
        }
        for (var i = denseSteps - 1; i >= 0; i--) dense.Add(new Vector2(-dense[i].X, dense[i].Y));
        var outline = Resample(dense, BumperSteps);

        Span<Vector2> profile = stackalloc Vector2[]
        {
            new(-0.04f, y1), new(0.015f, y1), new(BumperDepth * 0.9f, y1 - 0.03f), new(BumperDepth, (y0 + y1) * 0.5f),
            new(BumperDepth * 0.9f, y0 + 0.03f), new(0.015f, y0), new(-0.04f, y0), new(-0.04f, y1),
        };
        var b = new PartMeshBuilder { Paint = spec.BumperColor };
        var first = b.Count;
        for (var i = 0; i < outline.Length; i++)
        {
            var prev = outline[Math.Max(0, i - 1)];
            var next = outline[Math.Min(outline.Length - 1, i + 1)];
            var t = Vector2.Normalize(next - prev);
            var n = new Vector2(t.Y, -t.X);
            if (Vector2.Dot(n, new Vector2(outline[i].X, outline[i].Y - (endZ + inward * wrap))) < 0f) n = -n;
            foreach (var q in profile)
                b.Add(new Vector3(outline[i].X + n.X * q.X, q.Y, outline[i].Y + n.Y * q.X) - origin, Vector3.UnitY);
        }
        var mark = b.TriangleCount;
        b.GridQuads(first, outline.Length, profile.Length);
        b.OrientOutward(mark, new Vector3(0f, (y0 + y1) * 0.5f, endZ + inward * wrap * 0.3f) - origin);
        if (front && spec.Has(CarStyle.BullBar)) BullBar(b, shape, origin);
        if (!front && spec.Has(CarStyle.TowHitch)) Hitch(b, shape, origin);
        return (b.Build($"{spec.Name} Bumper{(front ? "Front" : "Rear")}", smooth: true), origin);
    }

    private static float Wrap(CarBodyShape shape, bool front)
    {
        var spec = shape.Spec;
        var endZ = front ? shape.NoseZ : shape.TailZ;
        var rounding = front ? spec.NoseRounding : spec.TailRounding;
        var arch = front ? shape.FrontAxleZ + shape.ArchRadius : shape.RearAxleZ - shape.ArchRadius;
        return MathF.Min(rounding + BumperWrap, MathF.Abs(endZ - arch) - 0.03f);
    }

    /// <summary>Height of the top of the front or rear bumper.</summary>
    public static float BumperTop(CarBodyShape shape, bool front)
    {
        var spec = shape.Spec;
        var endZ = front ? shape.NoseZ : shape.TailZ;
        var inward = front ? -1f : 1f;
        var y0 = spec.GroundClearance + BumperAboveGround;
        return MathF.Min(y0 + BumperHeight * (spec.Height > TallCarHeight ? TallBumperScale : 1f), shape.Shoulder(endZ + inward * Wrap(shape, front)) - 0.08f);
    }

    /// <summary>Where the hitch ball sits (model space).</summary>
    public static Vector3 HitchPoint(CarBodyShape shape) =>
        new(0f, shape.Spec.GroundClearance + BumperAboveGround + HitchAboveBumper, shape.TailZ - HitchBehindTail);

    private static void Hitch(PartMeshBuilder b, CarBodyShape shape, Vector3 origin)
    {
        var ball = HitchPoint(shape);
        // A square bar out from under the bumper, the ball on its end.
        b.Paint = HitchBar;
        b.Box(new Vector3(0f, ball.Y - HitchBall * 1.4f, (shape.TailZ + ball.Z) * 0.5f + HitchBall) - origin, new Vector3(HitchBall * 2f, HitchBall * 2f, HitchBehindTail * 2f));
        b.Paint = HitchBallColor;
        b.Ellipsoid(ball - origin, new Vector3(HitchBall, HitchBall, HitchBall), 10, 6);
    }

    private static void BullBar(PartMeshBuilder b, CarBodyShape shape, Vector3 origin)
    {
        var spec = shape.Spec;
        b.Paint = BullBarColor;
        var z = shape.NoseZ + BullBarAhead;
        var low = spec.GroundClearance + BullBarAhead;
        var high = spec.BeltHeight;
        const float tube = BullBarTube;
        const int sides = 10;
        foreach (var x in new[] { -BullBarPost, BullBarPost })
        {
            // A post, and a stay back to the body.
            b.Tube(new Vector3(x, low, z) - origin, new Vector3(x, high, z) - origin, tube, sides);
            b.Tube(new Vector3(x, high, z) - origin, new Vector3(x * 1.1f, high - tube * 2f, z - BullBarAhead * 1.2f) - origin, tube, sides);
        }
        b.Tube(new Vector3(-BullBarTopHalf, high, z) - origin, new Vector3(BullBarTopHalf, high, z) - origin, tube, sides);
        var bar = low + BullBarAhead;
        b.Tube(new Vector3(-BullBarLowHalf, bar, z - BullBarAhead * 0.5f) - origin, new Vector3(BullBarLowHalf, bar, z - BullBarAhead * 0.5f) - origin, tube, sides);
    }

    /// <summary>Points spaced evenly along a polyline (count + 1 of them, ends kept).</summary>
    public static Vector2[] Resample(List<Vector2> line, int count)
    {
        var lengths = new float[line.Count];
        for (var i = 1; i < line.Count; i++) lengths[i] = lengths[i - 1] + Vector2.Distance(line[i - 1], line[i]);
        var total = lengths[^1];
        var result = new Vector2[count + 1];
        var j = 1;
        for (var k = 0; k <= count; k++)
        {
            var target = total * k / count;
            while (j < line.Count - 1 && lengths[j] < target) j++;
            var span = lengths[j] - lengths[j - 1];
            result[k] = Vector2.Lerp(line[j - 1], line[j], span > 1e-7f ? GameMath.Clamp01((target - lengths[j - 1]) / span) : 0f);
        }
        return result;
    }
}
