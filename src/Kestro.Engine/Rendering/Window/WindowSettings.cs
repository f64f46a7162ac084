namespace Kestro.Engine;

/// <summary>How the game window opens: size, title, frame cap.</summary>
public sealed class WindowSettings
{
    /// <summary>Title of the game window.</summary>
    public const string DefaultTitle = "Kestro Drive";
    /// <summary>Window width at start, in pixels.</summary>
    public const int DefaultWidth = 1280;
    /// <summary>Window height at start, in pixels.</summary>
    public const int DefaultHeight = 720;
    /// <summary>Frames per second the loop is held to by default.</summary>
    public const int DefaultFrameRateCap = 60;
    /// <summary>Smallest size the player can shrink the window to.</summary>
    public const int MinimumWidth = 320, MinimumHeight = 180;

    /// <summary>Window title.</summary>
    public string Title { get; init; } = DefaultTitle;
    /// <summary>Width at start, in pixels.</summary>
    public int Width { get; init; } = DefaultWidth;
    /// <summary>Height at start, in pixels.</summary>
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Whether the player can resize the window.</summary>
    public bool Resizable { get; init; } = true;
    /// <summary>Frames per second the loop is held to; 0 runs unthrottled.</summary>
    public int FrameRateCap { get; init; } = DefaultFrameRateCap;
}
