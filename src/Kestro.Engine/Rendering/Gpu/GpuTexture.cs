/*
 * Uploads a texture's pixels as 8-bit RGBA and keeps the result on the texture itself, so later
 * Prepare calls can reuse it. Two stamps decide how: another context generation means a full new
 * upload, while another pixel version only rewrites the existing GPU texture in place.
 */
using Raylib_cs;

namespace Kestro.Engine.Gpu;

/// <summary>The GPU copy of a <see cref="Texture"/>.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    private Texture2D _texture;
    private readonly int _generation;
    private int _version;
    private bool _disposed;

    private GpuTexture(Texture2D texture, int version)
    {
        _texture = texture;
        _version = version;
        _generation = GpuContext.Generation;
    }

    public Texture2D Handle => _texture;

    /// <summary>The texture's GPU copy, made on first use and refreshed after pixel edits.</summary>
    public static GpuTexture? Prepare(Texture texture)
    {
        if (!GpuContext.IsOpen) return null;
        var gpu = texture.GpuTexture;
        // A copy that fails this test is replaced without Dispose, which would unload nothing: it
        // is disposed already or belongs to an earlier context.
        if (gpu is not null && !gpu._disposed && gpu._generation == GpuContext.Generation)
        {
            if (gpu._version != texture.Version) gpu.Refresh(texture);
            return gpu;
        }
        var bytes = ToBytes(texture);
        Texture2D handle;
        fixed (byte* p = bytes)
        {
            // The image borrows the pinned managed array, so it must not be passed to UnloadImage,
            // and the pointer holds only inside this block.
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            handle = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Mipmapped) Raylib.GenTextureMipmaps(ref handle);
        Raylib.SetTextureFilter(handle, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(handle, TextureWrap.Repeat);
        gpu = new GpuTexture(handle, texture.Version);
        texture.GpuTexture = gpu;
        return gpu;
    }

    private void Refresh(Texture texture)
    {
        var bytes = ToBytes(texture);
        // Size and format come from the stored handle, so the array must match them.
        fixed (byte* p = bytes) Raylib.UpdateTexture(_texture, p);
        _version = texture.Version;
    }

    private static byte[] ToBytes(Texture texture)
    {
        var pixels = texture.Pixels;
        // Four bytes per pixel: pixel 2 fills bytes 8 to 11.
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var (r, g, b, a) = pixels[i].ToBytes();
            bytes[i * 4] = r; bytes[i * 4 + 1] = g; bytes[i * 4 + 2] = b; bytes[i * 4 + 3] = a;
        }
        return bytes;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // After a reopen, the old id could name a different texture in the new context.
        if (GpuContext.IsOpen && _generation == GpuContext.Generation) Raylib.UnloadTexture(_texture);
    }
}
