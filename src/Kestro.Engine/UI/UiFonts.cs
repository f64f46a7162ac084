using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Kestro.Engine;

/// <summary>The UI's TrueType fonts: loaded lazily at a few pixel sizes once a window exists, measured
/// with an approximation when there is none (so layout code works headless).</summary>
public sealed class UiFonts : IDisposable
{
    /// <summary>Where the shipped fonts live, relative to the game's folder.</summary>
    public const string FontFolder = "data/fonts";
    public const string RegularFileName = "DejaVuSans.ttf";
    public const string BoldFileName = "DejaVuSans-Bold.ttf";
    /// <summary>Average advance of a character in ems, for measuring without a window.</summary>
    public const float ApproximateAdvanceEm = 0.56f;
    /// <summary>Atlas sizes in pixels; text draws from the smallest atlas at least as large, scaled down.</summary>
    private static readonly int[] AtlasSizes = { 16, 24, 36, 54, 80, 120 };
    /// <summary>Printable ASCII and Latin-1, plus a few symbols the HUD uses.</summary>
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Log _log;
    private readonly RlFont?[] _regular = new RlFont?[AtlasSizes.Length];
    private readonly RlFont?[] _bold = new RlFont?[AtlasSizes.Length];
    private bool _warned;

    internal UiFonts(Log log)
    {
        _log = log;
        var folder = Path.Combine(AppContext.BaseDirectory, FontFolder);
        RegularPath = Path.Combine(folder, RegularFileName);
        BoldPath = Path.Combine(folder, BoldFileName);
    }

    /// <summary>The regular face's TTF file.</summary>
    public string RegularPath { get; set; }
    /// <summary>The bold face's TTF file.</summary>
    public string BoldPath { get; set; }

    /// <summary>Whether fonts are loaded through the window library (a window exists); otherwise sizes are approximated.</summary>
    internal bool UseNative { get; set; }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC });
        return list.ToArray();
    }

    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="pixelSize"/>.</summary>
    internal unsafe float MeasureLine(TextBuffer text, int line, float pixelSize, bool bold)
    {
        if (!UseNative) return text.LineLength(line) * pixelSize * ApproximateAdvanceEm;
        var font = Get(bold, pixelSize);
        fixed (byte* p = &text.Bytes[text.LineStart(line)])
            return Raylib.MeasureTextEx(font, (sbyte*)p, pixelSize, 0f).X;
    }

    /// <summary>The size of a whole text block.</summary>
    internal Vector2 Measure(TextBuffer text, float pixelSize, bool bold, float lineSpacing)
    {
        var width = 0f;
        for (var l = 0; l < text.LineCount; l++) width = MathF.Max(width, MeasureLine(text, l, pixelSize, bold));
        return new Vector2(width, text.LineCount * pixelSize * lineSpacing);
    }

    /// <summary>The native font for drawing at <paramref name="pixelSize"/> (window only).</summary>
    internal RlFont Get(bool bold, float pixelSize)
    {
        var slot = AtlasSizes.Length - 1;
        for (var i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize) { slot = i; break; }
        var table = bold ? _bold : _regular;
        if (table[slot] is { } loaded) return loaded;
        var font = Load(bold ? BoldPath : RegularPath, AtlasSizes[slot]);
        table[slot] = font;
        return font;
    }

    private RlFont Load(string path, int size)
    {
        if (File.Exists(path))
        {
            var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
        }
        if (!_warned)
        {
            _warned = true;
            _log.Warning($"UI font '{path}' is missing or unreadable; texts use the built-in bitmap font");
        }
        return Raylib.GetFontDefault();
    }

    /// <summary>Unloads the native fonts (window still open).</summary>
    public void Dispose()
    {
        var defaultId = UseNative ? Raylib.GetFontDefault().Texture.Id : 0u;
        foreach (var table in new[] { _regular, _bold })
            for (var i = 0; i < table.Length; i++)
            {
                if (table[i] is { } f && f.Texture.Id != defaultId) Raylib.UnloadFont(f);
                table[i] = null;
            }
    }
}
