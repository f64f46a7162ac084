using Kestro.Engine;

namespace Kestro.Content.Ui.MobilePanel;

/// <summary>Paints a white icon with soft edges into a square sprite: shapes are added or cut out in unit
/// coordinates (0,0 top-left, 1,1 bottom-right), each pixel supersampled so edges stay smooth when scaled.</summary>
internal sealed class IconPainter
{
    /// <summary>Pixel size of an icon; the panel draws icons at about half of this at the reference resolution.</summary>
    public const int Size = 96;
    /// <summary>Samples per pixel side.</summary>
    private const int Samples = 4;

    private readonly List<(Shape Shape, bool Cut)> _steps = new();

    /// <summary>A test of whether a unit-space point lies inside a shape.</summary>
    public delegate bool Shape(Vector2 point);

    public IconPainter Add(Shape shape) => Apply(shape, cut: false);

    public IconPainter Cut(Shape shape) => Apply(shape, cut: true);

    // Shapes are kept and painted when the sprite is first drawn: a panel that stays hidden paints nothing.
    private IconPainter Apply(Shape shape, bool cut)
    {
        _steps.Add((shape, cut));
        return this;
    }

    private static void Paint(float[] coverage, Shape shape, bool cut)
    {
        const float sampleWeight = 1f / (Samples * Samples);
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var inside = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
            {
                var p = new Vector2((x + (sx + 0.5f) / Samples) / Size, (y + (sy + 0.5f) / Samples) / Size);
                if (shape(p)) inside++;
            }
            if (inside == 0) continue;
            var c = inside * sampleWeight;
            ref var cover = ref coverage[y * Size + x];
            cover = cut ? cover * (1f - c) : cover + c * (1f - cover);
        }
    }

    /// <summary>The painted coverage as a white sprite whose alpha is the coverage; tint it with the image colour.</summary>
    public UiSprite ToSprite()
    {
        var steps = _steps.ToArray();
        return UiSprite.Painted(Size, Size, () =>
        {
            var coverage = new float[Size * Size];
            foreach (var (shape, cut) in steps) Paint(coverage, shape, cut);
            var pixels = new Color[Size * Size];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color(1f, 1f, 1f, coverage[i]);
            return pixels;
        });
    }

    /// <summary>A polygon (any winding, even-odd rule).</summary>
    public static Shape Polygon(params Vector2[] points) => p =>
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    };

    /// <summary>A polygon given as x, y pairs.</summary>
    public static Shape Polygon(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Polygon(points);
    }

    public static Shape Circle(float cx, float cy, float radius) => p => Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;

    /// <summary>A circle outline <paramref name="thickness"/> wide, centred on <paramref name="radius"/>.</summary>
    public static Shape Ring(float cx, float cy, float radius, float thickness) => p =>
    {
        var d = Vector2.Distance(p, new Vector2(cx, cy));
        return MathF.Abs(d - radius) <= thickness * 0.5f;
    };

    public static Shape Box(float x0, float y0, float x1, float y1) => p => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    /// <summary>A box with corners rounded by <paramref name="radius"/>.</summary>
    public static Shape RoundedBox(float x0, float y0, float x1, float y1, float radius)
    {
        // A radius past half the box's side makes that side fully round.
        var rx = MathF.Min(radius, (x1 - x0) * 0.5f);
        var ry = MathF.Min(radius, (y1 - y0) * 0.5f);
        var r = MathF.Min(rx, ry);
        return p =>
        {
            var cx = GameMath.Clamp(p.X, x0 + r, MathF.Max(x0 + r, x1 - r));
            var cy = GameMath.Clamp(p.Y, y0 + r, MathF.Max(y0 + r, y1 - r));
            return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;
        };
    }

    /// <summary>A wedge of a disc between two screen angles in degrees (0 along +x, clockwise on screen).</summary>
    public static Shape Wedge(float cx, float cy, float radius, float fromDegrees, float toDegrees) => p =>
    {
        var d = p - new Vector2(cx, cy);
        if (d.LengthSquared() > radius * radius) return false;
        var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        var span = GameMath.Repeat(toDegrees - fromDegrees, 360f);
        return GameMath.Repeat(angle - fromDegrees, 360f) <= span;
    };

    /// <summary>Points on an ellipse arc, from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (screen angles).</summary>
    public static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees, int segments)
    {
        var points = new Vector2[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * (MathF.PI / 180f);
            points[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return points;
    }
}
