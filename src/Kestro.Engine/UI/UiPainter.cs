/*
 * Turns laid-out UI elements, world labels and notices into immediate raylib calls, in window
 * pixels. UiSystem.Render drives it once layout is current: labels first, then elements (an image
 * calls back into DrawImage), then notices, so later calls cover earlier ones. DrawImage picks one
 * path by rotation, sprite, shape and fill; labels and notices draw a plate and then share
 * DrawText. It keeps no drawing state of its own, but clipping is global in raylib, so each
 * BeginClip must be paired with EndScissorMode before anything else is drawn.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Kestro.Engine;

/// <summary>Draws UI elements with the window library's 2-D calls. Used only while a window exists.</summary>
internal sealed class UiPainter
{
    /// <summary>Segment count 0 lets the library pick a smooth count for the radius.</summary>
    private const int AutoSegments = 0;
    private const float FullTurn = 360f;
    /// <summary>Extra pixels on a clipped pie so its edge never shows inside the rectangle.</summary>
    private const float PieMargin = 1f;
    /// <summary>Corner radius of a label's plate, in multiples of its padding.</summary>
    private const float PlateRoundingInPaddings = 1.5f;

    private readonly UiFonts _fonts;
    /// <summary>
    /// Handed to sprites, which upload their texture on first draw and warn here if that fails.
    /// </summary>
    private readonly Log _log;

    public UiPainter(UiFonts fonts, Log log)
    {
        _fonts = fonts;
        _log = log;
    }

    private static RlColor ToNative(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static RlRectangle ToNative(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void DrawImage(UiImage image, float scale)
    {
        var r = image.ScreenRect;
        // The fill and sprite code below divides by width and height, so empty rectangles must
        // stop here.
        if (r.Width <= 0f || r.Height <= 0f) return;
        var color = image.DrawColor;
        var fill = image.FillMethod == ImageFillMethod.None ? 1f : image.FillAmount;
        if (image.Rotation != 0f && (image.Sprite is not null || image.Shape == UiShape.Rectangle))
        {
            if (fill > 0f && color.A > 0f) DrawTurned(image, r, color);
            // A turned image ends here: a zero fill hides it, a partial fill shows it whole, and
            // the outline step is not reached.
            return;
        }
        if (fill > 0f && color.A > 0f)
        {
            // The order of these tests matters: a sprite overrides the shape, and a full fill
            // takes the plain path, so the radial and cut paths only see fills strictly between 0
            // and 1.
            if (image.Sprite is { } sprite) DrawSprite(sprite, r, image, fill, color);
            else if (fill >= 1f) DrawShape(image, r, color, scale);
            else if (image.FillMethod == ImageFillMethod.Radial) DrawRadial(image, r, fill, color, scale);
            else DrawCut(image, r, fill, color, scale);
        }
        // Outside the fill test, so the outline stays complete around a partly filled or empty
        // image, as a gauge's frame does.
        if (image.OutlineThickness > 0f && image.OutlineColor.A > 0f) DrawOutline(image, r, image.OutlineThickness * scale, ToNative(image.OutlineColor * image.Tint), scale);
    }

    /// <summary>A rectangle or sprite turned about its pivot; the screen's y grows down, so raylib's turn is the other way.</summary>
    private void DrawTurned(UiImage image, Rect r, Color color)
    {
        var pivot = image.RectTransform.Pivot * r.Size;
        // raylib puts the origin point of the rectangle at dest's position, so the position is
        // moved by the pivot to cancel that out. For a 40x20 rectangle at (100, 50) with pivot
        // (0.5, 0.5), dest starts at (120, 60) with origin (20, 10), which covers the same area at
        // zero turn.
        var dest = new RlRectangle(r.X + pivot.X, r.Y + pivot.Y, r.Width, r.Height);
        if (image.Sprite is { } sprite)
        {
            if (!sprite.TryGetTexture(_log, out var texture)) return;
            Raylib.DrawTexturePro(texture, new RlRectangle(0f, 0f, texture.Width, texture.Height), dest, pivot, -image.Rotation, ToNative(color));
        }
        else Raylib.DrawRectanglePro(dest, pivot, -image.Rotation, ToNative(color));
    }

    private void DrawSprite(UiSprite sprite, Rect r, UiImage image, float fill, Color color)
    {
        if (!sprite.TryGetTexture(_log, out var texture)) return;
        // Sprites fill along a side; a radial fill needs a drawn shape and shows the sprite whole.
        var method = image.FillMethod == ImageFillMethod.Radial ? ImageFillMethod.None : image.FillMethod;
        var dest = UiImage.FillRect(r, method, image.FillOrigin, fill);
        var texRect = new Rect(0f, 0f, texture.Width, texture.Height);
        // Crops the texture by the same fractions as the rectangle, so a partial fill reveals the
        // picture instead of squeezing it. With a 64-pixel-wide texture on a 200-wide rectangle, a
        // 0.25 fill from the right gives dest an offset of 150 and a width of 50, so the source
        // starts at 48 and is 16 wide.
        var source = new Rect(
            texRect.Width * (dest.X - r.X) / r.Width, texRect.Height * (dest.Y - r.Y) / r.Height,
            texRect.Width * dest.Width / r.Width, texRect.Height * dest.Height / r.Height);
        Raylib.DrawTexturePro(texture, ToNative(source), ToNative(dest), Vector2.Zero, 0f, ToNative(color));
    }

    private static void DrawShape(UiImage image, Rect r, Color color, float scale)
    {
        var c = ToNative(color);
        switch (image.Shape)
        {
            case UiShape.Rectangle:
                Raylib.DrawRectangleRec(ToNative(r), c);
                break;
            case UiShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(ToNative(r), Roundness(r, image.CornerRadius * scale), AutoSegments, c);
                break;
            case UiShape.Circle:
                Raylib.DrawCircleV(r.Center, Radius(r), c);
                break;
            case UiShape.Ring:
                var outer = Radius(r);
                // A ring thicker than its radius gets an inner radius of 0 and becomes a full
                // disc.
                Raylib.DrawRing(r.Center, MathF.Max(0f, outer - image.RingThickness * scale), outer, 0f, FullTurn, AutoSegments, c);
                break;
        }
    }

    /// <summary>A horizontal or vertical fill: the whole shape clipped to the filled part.</summary>
    private static void DrawCut(UiImage image, Rect r, float fill, Color color, float scale)
    {
        var part = UiImage.FillRect(r, image.FillMethod, image.FillOrigin, fill);
        // A cut rectangle is still a rectangle, so it needs no clipping; other shapes must be
        // drawn whole under a clip to keep their corners and curves in place.
        if (image.Shape == UiShape.Rectangle) { Raylib.DrawRectangleRec(ToNative(part), ToNative(color)); return; }
        BeginClip(part);
        DrawShape(image, r, color, scale);
        Raylib.EndScissorMode();
    }

    private static void DrawRadial(UiImage image, Rect r, float fill, Color color, float scale)
    {
        var start = UiImage.RadialStartAngle(image.FillOrigin);
        var sweep = FullTurn * fill;
        // raylib takes angles growing clockwise on screen, so a counter-clockwise fill ends at the
        // start angle instead of beginning there. From 270 (top) with a fill of 0.25, clockwise
        // covers 270 to 360 and counter-clockwise 180 to 270.
        var (from, to) = image.FillClockwise ? (start, start + sweep) : (start - sweep, start);
        var c = ToNative(color);
        switch (image.Shape)
        {
            case UiShape.Circle:
                Raylib.DrawCircleSector(r.Center, Radius(r), from, to, AutoSegments, c);
                break;
            case UiShape.Ring:
                var outer = Radius(r);
                Raylib.DrawRing(r.Center, MathF.Max(0f, outer - image.RingThickness * scale), outer, from, to, AutoSegments, c);
                break;
            default:
                // A pie larger than the rectangle, clipped to it, sweeps the rectangle's corners too.
                BeginClip(r);
                // Half the diagonal reaches the corners from the centre: a 60x80 rectangle gives
                // 50, plus the margin.
                Raylib.DrawCircleSector(r.Center, r.Size.Length() * 0.5f + PieMargin, from, to, AutoSegments, c);
                Raylib.EndScissorMode();
                break;
        }
    }

    private static void DrawOutline(UiImage image, Rect r, float thickness, RlColor c, float scale)
    {
        switch (image.Shape)
        {
            case UiShape.Rectangle:
                Raylib.DrawRectangleLinesEx(ToNative(r), thickness, c);
                break;
            case UiShape.RoundedRectangle:
                var inner = r.Inflated(-thickness * 0.5f);
                // The corner radius shrinks by the same half thickness as the rectangle, which
                // keeps the arcs concentric: radius 8 with thickness 4 becomes 6 on a rectangle
                // inset by 2.
                Raylib.DrawRectangleRoundedLinesEx(ToNative(inner), Roundness(inner, image.CornerRadius * scale - thickness * 0.5f), AutoSegments, thickness, c);
                break;
            default:
                var outer = Radius(r);
                Raylib.DrawRing(r.Center, MathF.Max(0f, outer - thickness), outer, 0f, FullTurn, AutoSegments, c);
                break;
        }
    }

    private static void BeginClip(Rect r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        // The size comes from the rounded far edge, not from rounding the width, so partly covered
        // pixels stay inside. X 10.6 with width 5 clips from 10 to 16; rounding the width alone
        // would stop at 15.
        Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(r.X + r.Width) - x, (int)MathF.Ceiling(r.Y + r.Height) - y);
    }

    /// <summary>
    /// Matches the radius in UiImage.HitTest, so circles and rings take hits where they are drawn;
    /// change both together.
    /// </summary>
    private static float Radius(Rect r) => MathF.Min(r.Width, r.Height) * 0.5f;

    /// <summary>The library's roundness: corner radius as a fraction of half the shorter side.</summary>
    private static float Roundness(Rect r, float radius)
    {
        var half = MathF.Min(r.Width, r.Height) * 0.5f;
        // For a 100x40 rectangle, radius 8 gives 0.4, and anything from 20 up gives 1. The clamp
        // also turns a negative radius, possible with a thick outline, into square corners.
        return half <= 0f ? 0f : GameMath.Clamp01(radius / half);
    }

    /// <summary>Draws a text block aligned in <paramref name="area"/>, line by line.</summary>
    public unsafe void DrawText(TextBuffer text, Rect area, float pixelSize, Color color, TextAlignment alignment, bool bold, float lineSpacing, Color shadow, float shadowOffset)
    {
        if (text.LineCount == 0 || pixelSize <= 0f || color.A <= 0f) return;
        var font = _fonts.Get(bold, pixelSize);
        var lineHeight = pixelSize * lineSpacing;
        // The last line adds only its own height, without spacing below it: three lines of 20
        // pixels at spacing 1.2 make 2 * 24 + 20 = 68.
        var blockHeight = (text.LineCount - 1) * lineHeight + pixelSize;
        var fractions = TextAlignments.Fractions(alignment);
        // The fraction shares out the spare height; if the block is taller than the area this is
        // negative, and at 0.5 the text overflows equally above and below.
        var top = area.Y + (area.Height - blockHeight) * fractions.Y;
        var main = ToNative(color);
        // The shadow fades along with the text: alpha 0.5 under text at 0.4 draws at 0.2.
        var shade = ToNative(shadow with { A = shadow.A * color.A });
        for (var line = 0; line < text.LineCount; line++)
        {
            var width = _fonts.MeasureLine(text, line, pixelSize, bold);
            // Whole pixels keep the letters sharp.
            var at = new Vector2(MathF.Round(area.X + (area.Width - width) * fractions.X), MathF.Round(top + line * lineHeight));
            // raylib reads up to a zero byte, so this relies on the buffer ending each line with
            // one.
            fixed (byte* p = &text.Bytes[text.LineStart(line)])
            {
                if (shadow.A > 0f) Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(shadowOffset, shadowOffset), pixelSize, 0f, shade);
                Raylib.DrawTextEx(font, (sbyte*)p, at, pixelSize, 0f, main);
            }
        }
    }

    /// <summary>Draws a world label centred on its screen position.</summary>
    public void DrawLabel(WorldLabel label, Vector2 centre, float pixelSize, float padding)
    {
        var buffer = label.Buffer;
        if (buffer.LineCount == 0) return;
        var size = _fonts.Measure(buffer, pixelSize, label.Bold, UiText.DefaultLineSpacing);
        // Measure counts spacing after the last line too; removing it gives the block height
        // DrawText computes, so the text sits centred in its plate.
        size.Y -= pixelSize * (UiText.DefaultLineSpacing - 1f);
        var area = new Rect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
        if (label.BackgroundColor.A > 0f)
        {
            var plate = area.Inflated(padding);
            Raylib.DrawRectangleRounded(ToNative(plate), Roundness(plate, padding * PlateRoundingInPaddings), AutoSegments, ToNative(label.BackgroundColor));
        }
        DrawText(buffer, area, pixelSize, label.Color, TextAlignment.Center, label.Bold, UiText.DefaultLineSpacing, Color.Clear, 0f);
    }

    /// <summary>Draws a player notice: light text on a dark plate, centred across the top of <paramref name="area"/>.</summary>
    public void DrawNotice(TextBuffer text, Rect area, float pixelSize, float padding, Color plate, Color color)
    {
        if (text.LineCount == 0) return;
        var size = _fonts.Measure(text, pixelSize, false, UiText.DefaultLineSpacing);
        size.Y -= pixelSize * (UiText.DefaultLineSpacing - 1f);
        // Uses the area's position and width but not its height, which UiSystem passes as 0. The
        // plate reaches one padding above area.Y, so the caller must leave that room.
        var box = new Rect(area.X + (area.Width - size.X) * 0.5f, area.Y, size.X, size.Y);
        var back = box.Inflated(padding);
        Raylib.DrawRectangleRounded(ToNative(back), Roundness(back, padding), AutoSegments, ToNative(plate));
        DrawText(text, box, pixelSize, color, TextAlignment.Center, false, UiText.DefaultLineSpacing, Color.Clear, 0f);
    }
}
