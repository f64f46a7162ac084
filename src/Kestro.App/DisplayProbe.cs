namespace Kestro.App;

/// <summary>Whether a window can be opened: opening one without a display crashes the native library.</summary>
public static class DisplayProbe
{
    public static bool HasDisplay() =>
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
