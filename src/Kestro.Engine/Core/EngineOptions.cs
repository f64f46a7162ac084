namespace Kestro.Engine;

/// <summary>How an engine host is set up: the command line of the game fills this.</summary>
public sealed class EngineOptions
{
    /// <summary>No window and no audio device.</summary>
    public bool Headless { get; init; } = true;
    /// <summary>Every frame advances game time by exactly this many seconds.</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>Folder for saves and logs; null keeps everything in memory (tests).</summary>
    public string? DataDirectory { get; init; }
    public string? LogFilePath => DataDirectory is null ? null : System.IO.Path.Combine(DataDirectory, "kestro.log");
    public bool EchoLogToConsole { get; init; }
    /// <summary>The wall clock behind real-time waits; null is the system clock.</summary>
    public TimeProvider? RealClock { get; init; }
    /// <summary>Seed of the host's random source; null draws a fresh one every run.</summary>
    public int? RandomSeed { get; init; }
    /// <summary>Emulate the mobile platform (touches from the mouse, on-screen controls).</summary>
    public bool Mobile { get; init; }
}
