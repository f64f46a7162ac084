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
    /// <summary>Gap between the front wheel arch and the door (m).</summary>
    private const float DoorArchGap = 0.1f;
    private const float BumperHeight = 0.22f, BumperDepth = 0.05f, BumperAboveGround = 0.06f, BumperWrap = 0.2f;
    private const int BumperSteps = 40;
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
        var mirrorCentre = new Vector3(side * (spec.Width * 0.5f + 0.1f), spec.BeltHeight + 0.08f, front - 0.12f) - origin;
        b.Paint = spec.Livery == CarLivery.TwoTone ? spec.AccentColor : spec.BodyColor;
        b.Ellipsoid(mirrorCentre, new Vector3(0.07f, 0.055f, 0.045f), 12, 6);
        b.Paint = CarPaintScheme.Trim;
        b.Box(mirrorCentre - new Vector3(side * 0.07f, 0.03f, 0f), new Vector3(0.09f, 0.025f, 0.03f));
        return (b.Build($"{spec.Name} Door{(side < 0 ? "Left" : "Right")}", smooth: false), origin);
    }

    /// <summary>The bonnet from just behind the nose to the windscreen, origin at its rear hinge line.</summary>
    public static (Mesh Mesh, Vector3 Origin) Bonnet(CarBodyShape shape, CarPaintScheme paint)
    {
        var spec = shape.Spec;
        var front = shape.NoseZ - spec.NoseRounding * 0.3f;
        var rear = shape.ZAt(spec.WindscreenStart) + 0.03f;
        var origin = new Vector3(0f, shape.TopSurface(0f, rear), rear);
        var b = new PartMeshBuilder();
        var (first, end) = Panel(b, front - rear, spec.Width, origin, (u, v) =>
        {
            var z = GameMath.LerpUnclamped(front, rear, u);
            var x = (v * 2f - 1f) * shape.TopHalfWidth(z) * 0.96f;
            var p = new Vector3(x, shape.TopSurface(x, z), z);
            return (p, Vector3.UnitY, paint.At(p, SectionPart.Top));
        });
        if (spec.Livery == CarLivery.CentreStripes)
            b.Overlay(first, end, (p, n) => paint.Livery(p + origin, n), spec.AccentColor, CarPaintScheme.LiveryLift);
        if (spec.Has(CarStyle.BonnetScoop))
        {
            var z = GameMath.LerpUnclamped(front, rear, 0.55f);
            var y = shape.TopSurface(0f, z);
            b.Paint = spec.Livery == CarLivery.CentreStripes ? spec.AccentColor : spec.BodyColor;
            b.Box(new Vector3(0f, y + 0.05f, z) - origin, new Vector3(0.5f, 0.11f, 0.62f));
            b.Paint = CarPaintScheme.Trim;
            b.Box(new Vector3(0f, y + 0.065f, z + 0.31f) - origin, new Vector3(0.42f, 0.06f, 0.012f));
        }
        return (b.Build($"{spec.Name} Bonnet", smooth: false), origin);
    }

    /// <summary>A thin slab lying on a surface: outer face with sunken, darker edges (the shut line), inner face and
    /// edges. <paramref name="surface"/> maps (u, v) in 0..1 to a point on the shell, its outward direction and colour.
    /// Returns the outer face's triangles.</summary>
    private static (int First, int End) Panel(PartMeshBuilder b, float lengthU, float lengthV, Vector3 origin, Func<float, float, (Vector3 P, Vector3 Out, Color C)> surface)
    {
        var us = Steps(PanelStepsAlong, BevelWidth / MathF.Max(lengthU, 0.1f));
        var vs = Steps(PanelStepsAcross, BevelWidth / MathF.Max(lengthV, 0.1f));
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
        new(0f, shape.Spec.GroundClearance + BumperAboveGround + 0.06f, shape.TailZ - 0.16f);

    private static void Hitch(PartMeshBuilder b, CarBodyShape shape, Vector3 origin)
    {
        var ball = HitchPoint(shape);
        b.Paint = new Color(0.25f, 0.25f, 0.27f);
        b.Box(new Vector3(0f, ball.Y - 0.05f, shape.TailZ - 0.02f) - origin, new Vector3(0.07f, 0.07f, 0.32f));
        b.Paint = new Color(0.7f, 0.7f, 0.72f);
        b.Ellipsoid(ball - origin, new Vector3(0.035f, 0.035f, 0.035f), 10, 6);
    }

    private static void BullBar(PartMeshBuilder b, CarBodyShape shape, Vector3 origin)
    {
        var spec = shape.Spec;
        b.Paint = new Color(0.16f, 0.16f, 0.17f);
        var z = shape.NoseZ + 0.12f;
        var low = spec.GroundClearance + 0.12f;
        var high = spec.BeltHeight + 0.02f;
        const float tube = 0.03f;
        const int sides = 10;
        foreach (var x in new[] { -0.32f, 0.32f })
        {
            b.Tube(new Vector3(x, low, z) - origin, new Vector3(x, high, z) - origin, tube, sides);
            b.Tube(new Vector3(x, high, z) - origin, new Vector3(x * 1.1f, high - 0.05f, z - 0.14f) - origin, tube, sides);
        }
        b.Tube(new Vector3(-0.5f, high, z) - origin, new Vector3(0.5f, high, z) - origin, tube, sides);
        b.Tube(new Vector3(-0.72f, low + 0.12f, z - 0.06f) - origin, new Vector3(0.72f, low + 0.12f, z - 0.06f) - origin, tube, sides);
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
