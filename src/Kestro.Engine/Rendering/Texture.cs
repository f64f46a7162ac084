namespace Kestro.Engine;

/// <summary>An image made in code (RGBA pixels, row 0 at the top), sampled by materials and UI images.</summary>
public sealed class Texture : IAsset, IDisposable
{
    private readonly Color[] _pixels;

    /// <summary>A white texture of the given size.</summary>
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, not {width}x{height}");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, Color.White);
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>Smooth (bilinear) sampling; false gives hard pixels.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Smaller copies for distant sampling, so a tiled detail texture does not shimmer far off.</summary>
    public bool Mipmapped { get; set; }
    /// <summary>Counts pixel changes, so the GPU copy knows when to refresh.</summary>
    public int Version { get; private set; }

    [NotCopied] internal Gpu.GpuTexture? GpuTexture;

    /// <summary>The pixel at column x, row y (from the top).</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    /// <summary>Sets one pixel; the GPU copy refreshes before the next draw.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        _pixels[Index(x, y)] = c;
        Version++;
    }

    /// <summary>Pixels row by row from the top; edit and call <see cref="Apply"/>.</summary>
    public Span<Color> Pixels => _pixels;

    /// <summary>Marks edits made through <see cref="Pixels"/>.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside texture '{Name}' of {Width}x{Height}");
        return y * Width + x;
    }

    /// <summary>Frees the GPU copy.</summary>
    public void Dispose()
    {
        GpuTexture?.Dispose();
        GpuTexture = null;
    }
}
