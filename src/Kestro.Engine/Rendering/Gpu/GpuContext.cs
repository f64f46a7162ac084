namespace Kestro.Engine.Gpu;

/// <summary>Whether an OpenGL context exists in this process (there is at most one window).
/// GPU copies made under an earlier context are stale once it closed.</summary>
internal static class GpuContext
{
    public static bool IsOpen { get; private set; }
    public static int Generation { get; private set; }

    public static void Opened()
    {
        Generation++;
        IsOpen = true;
    }

    public static void Closed() => IsOpen = false;
}
