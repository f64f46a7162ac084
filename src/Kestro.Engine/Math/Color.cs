/*
 * Holds an immutable colour as four floats and converts it to and from bytes, hex text and a
 * vector. Hex text is packed into one integer and goes through FromBytes, which divides by 255;
 * ToBytes clamps and rounds to nearest, so byte colours survive the round trip. Arithmetic leaves
 * channels unclamped.
 */
namespace Kestro.Engine;

/// <summary>A colour with float channels in 0..1 (values above 1 are allowed for emission).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    /// <summary>
    /// Equals default(Color): the alpha default of 1 applies only when the constructor is called
    /// with the other channels.
    /// </summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a hex text such as "#FF8800" or "FF8800CC".</summary>
    public static Color FromHex(string hex)
    {
        // Null text becomes an empty span here, so it fails the length check with a
        // FormatException.
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length is not (6 or 8)) throw new FormatException($"'{hex}' is not a colour: expected #RRGGBB or #RRGGBBAA");
        var v = uint.Parse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        // Six digits lack alpha, so they move up one byte and get an opaque one: FF8800 becomes
        // FF8800FF, read below as 255, 136, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = GameMath.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is scaled too; follow with WithAlpha to brighten a colour without changing its
    /// opacity.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channels as bytes, clamped.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() =>
        ((byte)(GameMath.Clamp01(R) * 255f + 0.5f), (byte)(GameMath.Clamp01(G) * 255f + 0.5f), (byte)(GameMath.Clamp01(B) * 255f + 0.5f), (byte)(GameMath.Clamp01(A) * 255f + 0.5f));
}
