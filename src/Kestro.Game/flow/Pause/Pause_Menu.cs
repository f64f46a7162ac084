using Kestro.Engine;

namespace Kestro;

/// <summary>The level's pause: Escape (through the <see cref="Menu"/> whose main panel is the pause screen), the
/// gamepad's pause button or the on-screen button stop physics and scaled time, hold the scene's sounds (the music
/// plays on quietly) and take the input from the car; closing the screen gives everything back where it stopped.
/// It never opens over the finish, the failure, an advert or the offline guard.</summary>
public sealed class Pause_Menu : Component
{
    public const string PausedEvent = "paused", ResumedEvent = "resumed";

    /// <summary>Its main panel is the pause screen; its buttons load the level again and the garage.</summary>
    public Menu? Menu;
    public Settings_Menu? Settings;
    public Sound_handler? Sounds;
    /// <summary>The on-screen pause button (touch screens).</summary>
    public SceneObject? PauseButton;
    /// <summary>The controls card's text, and what writes it from the bindings (a key rebound in the settings shows
    /// on the card when the pause screen comes back).</summary>
    public UiText? HelpText;
    public Func<InputBindings, bool, string>? HelpLines;

    public bool IsPaused { get; private set; }

    private float _timeScale = 1f;
    private readonly List<UserInput> _heldInputs = new();

    protected override void OnUpdate()
    {
        if (Menu is null) return;
        // Escape itself is the menu's key; the pause button adds the gamepad's Start.
        var input = Host.Input;
        if (input.GetButtonDown(DefaultInputBindings.Pause) && !input.GetKeyDown(Key.Escape) && Menu.Enabled) Menu.ToggleMainPanel();
    }

    // After every frame update, so the panel that Escape opened this frame is followed before it is drawn.
    protected override void OnAfterUpdate()
    {
        if (Menu is null) return;
        var settingsOpen = Settings is not null && Settings.IsOpen;
        var open = Menu.MainPanelShown || (IsPaused && settingsOpen);
        if (open && !IsPaused)
        {
            if (CanPause()) Pause();
            else Menu.HideMainPanel();
        }
        else if (!open && IsPaused) Resume();
        Menu.Enabled = (IsPaused || CanPause()) && !settingsOpen;
        PauseButton?.SetActive(!IsPaused && CanPause());
    }

    /// <summary>The on-screen pause button.</summary>
    public void Pause_Game()
    {
        if (Menu is null || IsPaused || !CanPause()) return;
        Menu.MainParent?.SetActive(true);
        Pause();
    }

    /// <summary>The resume button.</summary>
    public void Resume_Game()
    {
        Menu?.HideMainPanel();
        if (IsPaused) Resume();
    }

    /// <summary>The settings button: the settings screen over the pause screen.</summary>
    public void Open_Settings()
    {
        if (Settings is null) return;
        Menu?.HideMainPanel();
        Settings.Open(onClose: ShowPausePanel);
    }

    private void ShowPausePanel()
    {
        if (HelpText is not null && HelpLines is not null) HelpText.Text = HelpLines(Host.Input.Bindings, Host.Platform.IsMobile);
        if (IsPaused) Menu?.MainParent?.SetActive(true);
    }

    /// <summary>Whether the player is driving: not behind the finish, the failure, an advert or the offline guard.</summary>
    public bool CanPause()
    {
        if (Host.Input.Blocked || Time.TimeScale <= 0f) return false;
        return GameController.Instance is { } gc && gc.IsPlayerDriving;
    }

    private void Pause()
    {
        _timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        Host.Audio.Pause = true;
        Sounds?.Quiet_music(true);
        _heldInputs.Clear();
        foreach (var input in UserInput.Inputs)
        {
            if (!input.Enabled) continue;
            _heldInputs.Add(input);
            input.Enabled = false;
        }
        IsPaused = true;
        Log.Info("Game paused");
        Record(PausedEvent);
    }

    private void Resume()
    {
        Restore();
        Log.Info("Game resumed");
        Record(ResumedEvent);
    }

    private void Restore()
    {
        if (!IsPaused) return;
        IsPaused = false;
        // The scale outlives a scene load: it goes back before the level or the garage loads.
        if (Time.TimeScale <= 0f) Time.TimeScale = _timeScale;
        Host.Audio.Pause = false;
        if (Sounds.IsAlive()) Sounds!.Quiet_music(false);
        foreach (var input in _heldInputs)
            if (input.IsAlive()) input.Enabled = true;
        _heldInputs.Clear();
    }

    // Restart, home or a reload from the pause: the next scene starts running and heard.
    protected override void OnDestroyed() => Restore();

    private void Record(string name)
    {
        var car = GameController.Instance?.PlayerCar1;
        var p = car.IsAlive() ? car!.Object.Position : System.Numerics.Vector3.Zero;
        Host.Events.Record(name,
            ("level", Host.ActiveScene.BuildIndex),
            ("position", new[] { MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3) }),
            ("realSeconds", Math.Round(Time.RealSeconds, 3)));
    }
}
