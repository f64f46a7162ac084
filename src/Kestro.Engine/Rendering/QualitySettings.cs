namespace Kestro.Engine;

/// <summary>One named quality level and what it changes.</summary>
public sealed record QualityLevel(
    string Name,
    /// <summary>Multisample count; only read when the window opens (the GL context cannot change it later).</summary>
    int AntiAliasing,
    /// <summary>Most live particles per particle system.</summary>
    int ParticleBudget,
    /// <summary>Farthest distance drawn, in metres; fog closes in before it.</summary>
    float DrawDistance,
    /// <summary>Point and spot lights that light a frame (the nearest to the camera win).</summary>
    int PixelLightCount,
    /// <summary>Soft shadows under cars and scenery.</summary>
    bool Shadows = true);

/// <summary>The quality levels and the host's current one; can be switched while running.</summary>
public sealed class QualitySettings
{
    /// <summary>Most point and spot lights the shader takes in a frame (the nearest spot per pixel, the rest per vertex).</summary>
    public const int MaxPixelLights = 16;
    /// <summary>The level at start ("Medium").</summary>
    public const int DefaultLevel = 1;

    private static readonly QualityLevel[] Levels =
    {
        new("Low", AntiAliasing: 0, ParticleBudget: 128, DrawDistance: 250f, PixelLightCount: 4, Shadows: false),
        new("Medium", AntiAliasing: 0, ParticleBudget: 512, DrawDistance: 600f, PixelLightCount: 8),
        new("High", AntiAliasing: 4, ParticleBudget: 2048, DrawDistance: 1500f, PixelLightCount: MaxPixelLights),
    };

    private static readonly string[] LevelNames = Array.ConvertAll(Levels, l => l.Name);
    private int _level = DefaultLevel;

    internal QualitySettings() { }

    /// <summary>The level of things that are not in a running host.</summary>
    internal static QualityLevel Fallback => Levels[DefaultLevel];

    /// <summary>Raised after the level changed, with the new index.</summary>
    public event Action<int>? Changed;

    /// <summary>Names of the levels, lowest first.</summary>
    public IReadOnlyList<string> Names => LevelNames;
    /// <summary>Every level, lowest first.</summary>
    public IReadOnlyList<QualityLevel> All => Levels;
    /// <summary>Index of the current level.</summary>
    public int Level => _level;
    /// <summary>The current level.</summary>
    public QualityLevel Current => Levels[_level];

    /// <summary>Switches to the level at <paramref name="index"/> (0 = "Low").</summary>
    public void SetQualityLevel(int index)
    {
        if ((uint)index >= (uint)Levels.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"quality level must be 0..{Levels.Length - 1} ({string.Join(", ", LevelNames)})");
        if (index == _level) return;
        _level = index;
        Changed?.Invoke(index);
    }

    /// <summary>Switches to the level named <paramref name="name"/> (case does not matter).</summary>
    public void SetQualityLevel(string name)
    {
        for (var i = 0; i < Levels.Length; i++)
            if (string.Equals(Levels[i].Name, name, StringComparison.OrdinalIgnoreCase)) { SetQualityLevel(i); return; }
        throw new ArgumentException($"unknown quality level '{name}'; the levels are {string.Join(", ", LevelNames)}", nameof(name));
    }
}
