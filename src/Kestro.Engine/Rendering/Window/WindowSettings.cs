namespace Kestro.Engine;

/// <summary>How the game window opens: size, title, frame cap.</summary>
public sealed class WindowSettings
{
    public const string DefaultTitle = "Kestro Drive";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultFrameRateCap = 60;
    /// <summary>Smallest size the player can shrink the window to.</summary>
    public const int MinimumWidth = 320, MinimumHeight = 180;

    public string Title { get; init; } = DefaultTitle;
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Resizable { get; init; } = true;
    /// <summary>Frames per second the loop is held to; 0 runs unthrottled.</summary>
    public int FrameRateCap { get; init; } = DefaultFrameRateCap;
}
