using Kestro.Engine;

namespace Kestro.Content.Ui.Dashboard;

/// <summary>A gauge needle: one tapered image that turns with its node (0° points up, positive turns counter-clockwise),
/// the node being what the dashboard turns. The image is the node's only child and wears the rev colour.</summary>
public sealed class DashboardNeedle : Component
{
    /// <summary>Sprite pixels per UI unit, so the needle stays smooth on large windows.</summary>
    private const int PixelsPerUnit = 4;

    /// <summary>The needle's image, turned about the node's pivot.</summary>
    public UiImage? Image;

    private float _shownAngle = float.NaN;

    protected override void OnAfterUpdate()
    {
        if (Image is null) return;
        var q = Object.LocalRotation;
        var angle = 2f * MathF.Atan2(q.Z, q.W) * GameMath.Rad2Deg;
        if (angle == _shownAngle) return;
        _shownAngle = angle;
        Image.Rotation = angle;
    }

    /// <summary>A white tapered needle pointing up, from <paramref name="start"/> to <paramref name="length"/> UI units
    /// out from the pivot, <paramref name="baseWidth"/> wide at the start and <paramref name="tipWidth"/> at the tip,
    /// with round ends. Returns the sprite and the rectangle that holds it: its size and the pivot (the gauge's
    /// centre, below the rectangle).</summary>
    public static (UiSprite Sprite, Vector2 Size, Vector2 Pivot) Shape(float start, float length, float baseWidth, float tipWidth)
    {
        var bottom = start - baseWidth * 0.5f;
        var size = new Vector2(baseWidth, length + tipWidth * 0.5f - bottom);
        var w = Math.Max(1, (int)MathF.Ceiling(size.X * PixelsPerUnit));
        var h = Math.Max(1, (int)MathF.Ceiling(size.Y * PixelsPerUnit));
        var pixels = new Color[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // The point in UI units: across from the centre line, and up from the pivot.
                var across = (x + 0.5f) / PixelsPerUnit - size.X * 0.5f;
                var up = size.Y - (y + 0.5f) / PixelsPerUnit + bottom;
                var coverage = GameMath.Clamp01(0.5f - TaperDistance(across, up, start, length, baseWidth * 0.5f, tipWidth * 0.5f) * PixelsPerUnit);
                pixels[y * w + x] = new Color(1f, 1f, 1f, coverage);
            }
        return (UiSprite.FromPixels(w, h, pixels), size, new Vector2(0.5f, (size.Y + bottom) / size.Y));
    }

    // Signed distance (negative inside) to the round-ended taper from (0, a) with radius ra to (0, b) with radius rb.
    private static float TaperDistance(float x, float y, float a, float b, float ra, float rb)
    {
        var t = GameMath.Clamp01((y - a) / MathF.Max(b - a, 1e-4f));
        var radius = ra + (rb - ra) * t;
        var dy = y - (a + (b - a) * t);
        return MathF.Sqrt(x * x + dy * dy) - radius;
    }
}
