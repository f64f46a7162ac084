namespace Kestro.Engine;

/// <summary>A mouse button (values match the window library's).</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
