using Raylib_cs;

namespace Kestro.Engine;

/// <summary>A picture for UI images, from a PNG file or from pixels made in code; sent to the GPU when first drawn.</summary>
public sealed class UiSprite : IAsset, IDisposable
{
    private readonly string? _path;
    private byte[]? _rgba;
    private Func<byte[]>? _paint;
    private Texture2D _texture;
    private bool _uploaded, _failed;

    private UiSprite(string? path, byte[]? rgba, int width, int height)
    {
        _path = path;
        _rgba = rgba;
        Width = width;
        Height = height;
    }

    /// <summary>Pixel width (0 for a file not yet loaded).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>A sprite read from an image file when first drawn; a missing file draws nothing and logs once.</summary>
    public static UiSprite FromFile(string path) => new(path, null, 0, 0);

    /// <summary>A sprite from <paramref name="width"/> × <paramref name="height"/> pixels, row by row from the top.</summary>
    public static UiSprite FromPixels(int width, int height, ReadOnlySpan<Color> pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a sprite needs a positive size, not {width}x{height}");
        if (pixels.Length != width * height) throw new ArgumentException($"a {width}x{height} sprite needs {width * height} pixels, not {pixels.Length}", nameof(pixels));
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var (r, g, b, a) = pixels[i].ToBytes();
            rgba[4 * i] = r; rgba[4 * i + 1] = g; rgba[4 * i + 2] = b; rgba[4 * i + 3] = a;
        }
        return new UiSprite(null, rgba, width, height);
    }

    /// <summary>A sprite of <paramref name="width"/> × <paramref name="height"/> pixels that <paramref name="paint"/>
    /// makes when the sprite is first drawn, so a screen that is never shown costs nothing.</summary>
    public static UiSprite Painted(int width, int height, Func<Color[]> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a sprite needs a positive size, not {width}x{height}");
        var sprite = new UiSprite(null, null, width, height);
        sprite._paint = () => FromPixels(width, height, paint())._rgba!;
        return sprite;
    }

    /// <summary>The GPU texture, uploading it on first use; false when it cannot be had.</summary>
    internal unsafe bool TryGetTexture(Log log, out Texture2D texture)
    {
        texture = _texture;
        if (_uploaded) return true;
        if (_failed) return false;
        if (_paint is not null)
        {
            _rgba = _paint();
            _paint = null;
        }
        if (_rgba is not null)
        {
            fixed (byte* p = _rgba)
            {
                var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (_path is not null && File.Exists(_path))
        {
            _texture = Raylib.LoadTexture(_path);
        }
        if (_texture.Id == 0)
        {
            _failed = true;
            log.Warning($"UI sprite '{_path ?? "from pixels"}' could not be loaded; it draws nothing");
            return false;
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Width = _texture.Width;
        Height = _texture.Height;
        _uploaded = true;
        texture = _texture;
        return true;
    }

    /// <summary>Frees the GPU texture (the sprite uploads again if drawn later).</summary>
    public void Dispose()
    {
        if (_uploaded) Raylib.UnloadTexture(_texture);
        _uploaded = false;
        _texture = default;
    }
}
