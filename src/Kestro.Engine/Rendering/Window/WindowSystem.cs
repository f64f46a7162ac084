using Raylib_cs;

namespace Kestro.Engine;

/// <summary>The game window: opens it, holds the frame-rate cap, frames every render (begin, 3-D pass; screenshot, present),
/// toggles fullscreen on Alt+Enter or F11, quits when the window is closed and pauses the app while it is out of focus.
/// Other systems draw their 2-D overlays in the Render stage, between this system's BeginRender and EndRender.</summary>
public sealed class WindowSystem : IEngineSystem
{
    private readonly EngineHost _host;
    private readonly FocusTracker _focus = new();
    private SceneRenderer? _renderer;
    private string? _screenshotPath;
    private int _frameRateCap;
    private bool _open;
    private bool _inFrame;
    private bool _presentDue;
    private long _drawCallSum, _triangleSum, _lightSum;
    private int _drawnFrames;

    /// <summary>Opens the window now (a display must exist: the caller checks, since the native library crashes without one).</summary>
    public WindowSystem(EngineHost host, WindowSettings? settings = null)
    {
        _host = host;
        Settings = settings ?? new WindowSettings();
        Open();
        host.Events.SetSection("fps", () => new Dictionary<string, double>
        {
            ["p50"] = Math.Round(Fps.FramesPerSecondPercentile(50), 1),
            ["p5"] = Math.Round(Fps.FramesPerSecondPercentile(5), 1),
        });
        host.Events.SetSection("render", () => new Dictionary<string, double>
        {
            ["drawCalls"] = _drawnFrames == 0 ? 0 : Math.Round(_drawCallSum / (double)_drawnFrames, 1),
            ["triangles"] = _drawnFrames == 0 ? 0 : Math.Round(_triangleSum / (double)_drawnFrames),
            ["lights"] = _drawnFrames == 0 ? 0 : Math.Round(_lightSum / (double)_drawnFrames, 1),
        });
    }

    /// <summary>How the window was opened.</summary>
    public WindowSettings Settings { get; }
    /// <summary>Presented-frame rate of this run.</summary>
    public FpsMeter Fps { get; } = new();
    /// <summary>Width of the drawable area in pixels.</summary>
    public int Width => _open ? Raylib.GetScreenWidth() : 0;
    /// <summary>Height of the drawable area in pixels.</summary>
    public int Height => _open ? Raylib.GetScreenHeight() : 0;
    /// <summary>Whether the window fills the screen (borderless).</summary>
    public bool IsFullscreen => _open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    /// <summary>Whether the app is paused because the window lost focus or was minimised.</summary>
    public bool AppPaused => _focus.Paused;
    /// <summary>The 3-D renderer behind the window.</summary>
    public SceneRenderer? Renderer => _renderer;
    /// <summary>Whether multisampling was asked for when the window opened (it cannot change later).</summary>
    public bool Multisampled { get; private set; }

    /// <summary>Frames per second the loop is held to; 0 runs unthrottled. Can be changed while running.</summary>
    public int FrameRateCap
    {
        get => _frameRateCap;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "the frame-rate cap must be 0 (none) or positive");
            _frameRateCap = value;
            if (_open) Raylib.SetTargetFPS(value);
        }
    }

    private void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (Settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        // Multisampling is fixed when the GL context is made: only the quality level at start decides it.
        Multisampled = _host.Quality.Current.AntiAliasing > 1;
        if (Multisampled) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Settings.Width, Settings.Height, Settings.Title);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("the window could not be opened (is OpenGL 3.3 available on this display?)");
        _open = true;
        Raylib.SetWindowMinSize(WindowSettings.MinimumWidth, WindowSettings.MinimumHeight);
        // Escape belongs to the game (pause menus), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        FrameRateCap = Settings.FrameRateCap;
        try { _renderer = new SceneRenderer(_host); }
        catch (InvalidOperationException e)
        {
            Raylib.CloseWindow();
            _open = false;
            throw new WindowUnavailableException(e.Message);
        }
        _host.Log.Info($"Window {Settings.Width}x{Settings.Height} open, frame cap {FrameRateCap}, multisampling {(Multisampled ? "on" : "off")}");
    }

    /// <summary>Saves the next presented frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>Switches between a window and borderless fullscreen.</summary>
    public void ToggleFullscreen()
    {
        if (!_open) return;
        Raylib.ToggleBorderlessWindowed();
        _host.Log.Info(IsFullscreen ? "Fullscreen" : "Windowed");
    }

    void IEngineSystem.ReadInput()
    {
        if (!_open) return;
        if (Raylib.WindowShouldClose()) _host.Quit(0);
        if (_focus.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()))
        {
            _host.Log.Info(_focus.Paused ? "Window lost focus: app paused" : "Window back in focus: app resumed");
            _host.SetAppPaused(_focus.Paused);
        }
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
    }

    void IEngineSystem.BeginRender()
    {
        if (!_open) return;
        Raylib.BeginDrawing();
        _inFrame = true;
        _renderer!.DrawScene(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _drawCallSum += _renderer.DrawCalls;
        _triangleSum += _renderer.Triangles;
        _lightSum += _renderer.LightsUsed;
        _drawnFrames++;
    }

    void IEngineSystem.EndRender()
    {
        if (!_inFrame) return;
        _inFrame = false;
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(path);
        }
        _presentDue = true;
    }

    void IEngineSystem.Present()
    {
        if (!_presentDue) return;
        _presentDue = false;
        Raylib.EndDrawing();
        Fps.FramePresented();
    }

    private void SaveScreenshot(string path)
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Error($"Screenshot not saved: cannot make the folder for '{path}': {e.Message}");
            return;
        }
        // 2-D draws wait in raylib's batch until presented; flush them so the picture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) _host.Log.Info($"Screenshot saved to {path}");
        else _host.Log.Error($"Screenshot not saved: could not write '{path}'");
    }

    void IEngineSystem.Shutdown()
    {
        if (!_open) return;
        _renderer?.Dispose();
        _renderer = null;
        Raylib.CloseWindow();
        _open = false;
    }
}
