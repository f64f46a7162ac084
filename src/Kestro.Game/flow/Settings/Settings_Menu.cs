using System.Text;
using Kestro.Engine;

namespace Kestro;

/// <summary>The settings screen of the garage and the pause: graphics quality, frame cap, fullscreen, music and sound
/// volume, speed unit, and the key and gamepad bindings, where a click on a key waits for the next key pressed and
/// binds it. Every change is saved at once.</summary>
public sealed class Settings_Menu : Component
{
    public const string ListeningText = "press a key...";
    public const string ReservedText = "{0} is kept by the game; choose another key";
    public const string KmhText = "km/h", MphText = "mph", OnText = "ON", OffText = "OFF";

    public SceneObject? Panel;
    public Sound_handler? Sounds;
    public QualitySwitch? Quality;
    public TargetFrameSwitch? FrameSwitch;
    public UiText? FrameCapText, FullscreenText, SpeedUnitText, MusicVolumeText, SoundVolumeText, HintText;
    public UiSlider? MusicSlider, SoundSlider;
    /// <summary>One row per rebindable key slot, in the order of <see cref="PlayerSettings.Slots"/>.</summary>
    public List<BindingRow> Rows = new();

    /// <summary>The texts of one binding row.</summary>
    public sealed class BindingRow
    {
        public KeySlot Slot;
        public UiText? KeyText;
        public UiText? PadText;
    }

    public bool IsOpen => Panel is { IsLive: true, ActiveSelf: true };
    /// <summary>The row waiting for a key, or −1.</summary>
    public int ListeningRow { get; private set; } = -1;

    private Action? _onClose;

    protected override void OnCreate() => Panel?.SetActive(false);

    protected override void OnStart()
    {
        MusicSlider?.OnValueChanged.AddListener(SetMusic);
        SoundSlider?.OnValueChanged.AddListener(SetSound);
        Quality?.ChangedAction += _ => Log.Info($"Quality set to {Host.Quality.Current.Name}");
        Host.Input.Bindings.Changed += ShowBindings;
    }

    protected override void OnDestroyed() => Host.Input.Bindings.Changed -= ShowBindings;

    /// <summary>Shows the screen; <paramref name="onClose"/> runs when it closes (the pause screen comes back).</summary>
    public void Open(Action? onClose = null)
    {
        _onClose = onClose;
        ListeningRow = -1;
        Panel?.SetActive(true);
        ShowAll();
        Log.Info("Settings opened");
    }

    /// <summary>The back button.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        ListeningRow = -1;
        Panel!.SetActive(false);
        Log.Info("Settings closed");
        var then = _onClose;
        _onClose = null;
        then?.Invoke();
    }

    /// <summary>The unlimited button of the frame cap.</summary>
    public void Set_unlimited_frames()
    {
        PlayerSettings.SetFrameCap(Host, PlayerSettings.Unlimited);
        Log.Info("Frame cap set to unlimited");
        FrameSwitch?.ShowRate();
    }

    public void Toggle_fullscreen()
    {
        var on = !PlayerSettings.Fullscreen(Host);
        PlayerSettings.SetFullscreen(Host, on);
        Log.Info(on ? "Fullscreen chosen in the settings" : "Window chosen in the settings");
        ShowAll();
    }

    public void Toggle_speed_unit()
    {
        var unit = PlayerSettings.SpeedUnit(Host) == MeasurementSystem.KM ? MeasurementSystem.Mile : MeasurementSystem.KM;
        PlayerSettings.SetSpeedUnit(Host, unit);
        Log.Info($"Speed unit set to {(unit == MeasurementSystem.KM ? KmhText : MphText)}");
        ShowAll();
    }

    /// <summary>A click on a binding row's key: the next key pressed takes its place.</summary>
    public void Listen(int row)
    {
        if ((uint)row >= (uint)Rows.Count) return;
        ListeningRow = row;
        Log.Info($"Listening for a key for {PlayerSettings.Describe(Rows[row].Slot)}");
        ShowBindings();
        if (Rows[row].KeyText is { } text) text.Text = ListeningText;
    }

    // After the frame updates, so the Escape that closes this screen is not read again by the pause below.
    protected override void OnAfterUpdate()
    {
        if (!IsOpen) return;
        // The music and sound switches may change under the open screen.
        if (Sounds is not null && (Sounds.MusicOn != _shownMusicOn || Sounds.SoundOn != _shownSoundOn)) ShowVolumes();
        var input = Host.Input;
        if (ListeningRow >= 0)
        {
            if (input.GetKeyDown(Key.Escape)) { ListeningRow = -1; ShowBindings(); return; }
            var pressed = FirstKeyDown(input);
            if (pressed == Key.None) return;
            var row = Rows[ListeningRow];
            if (PlayerSettings.IsReserved(pressed))
            {
                if (HintText is not null) HintText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ReservedText, pressed);
                return;
            }
            ListeningRow = -1;
            PlayerSettings.Rebind(Host, row.Slot, pressed);
            if (HintText is not null) HintText.Text = "";
            ShowBindings();
            return;
        }
        if (input.GetKeyDown(Key.Escape)) Close();
    }

    private static Key FirstKeyDown(InputSystem input)
    {
        var all = Keys.All;
        for (var i = 0; i < all.Length; i++)
            if (input.GetKeyDown(all[i])) return all[i];
        return Key.None;
    }

    private void SetMusic(float value)
    {
        Sounds?.Set_music_volume(value);
        ShowVolumes();
    }

    private void SetSound(float value)
    {
        Sounds?.Set_sound_volume(value);
        ShowVolumes();
    }

    private void ShowAll()
    {
        FrameSwitch?.ShowRate();
        if (FullscreenText is not null) FullscreenText.Text = PlayerSettings.Fullscreen(Host) ? OnText : OffText;
        if (SpeedUnitText is not null) SpeedUnitText.Text = PlayerSettings.SpeedUnit(Host) == MeasurementSystem.KM ? KmhText : MphText;
        MusicSlider?.SetValueWithoutNotify(PlayerSettings.MusicVolume(Host) / (float)PlayerSettings.FullVolume);
        SoundSlider?.SetValueWithoutNotify(PlayerSettings.SoundVolume(Host) / (float)PlayerSettings.FullVolume);
        ShowVolumes();
        ShowBindings();
    }

    private bool _shownMusicOn, _shownSoundOn;

    private void ShowVolumes()
    {
        _shownMusicOn = Sounds is null || Sounds.MusicOn;
        _shownSoundOn = Sounds is null || Sounds.SoundOn;
        if (MusicVolumeText is not null) MusicVolumeText.Text = Percent(PlayerSettings.MusicVolume(Host), _shownMusicOn);
        if (SoundVolumeText is not null) SoundVolumeText.Text = Percent(PlayerSettings.SoundVolume(Host), _shownSoundOn);
    }

    private static string Percent(int value, bool on) =>
        value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %" + (on ? "" : " (off)");

    private void ShowBindings()
    {
        var bindings = Host.Input.Bindings;
        for (var i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            if (row.KeyText is not null && i != ListeningRow) row.KeyText.Text = KeyNames(bindings.KeysOf(row.Slot));
            if (row.PadText is not null) row.PadText.Text = PadNames(bindings, row.Slot);
        }
    }

    /// <summary>"W / Up".</summary>
    public static string KeyNames(IReadOnlyList<Key> keys)
    {
        if (keys.Count == 0) return "-";
        var sb = new StringBuilder();
        for (var i = 0; i < keys.Count; i++)
        {
            if (i > 0) sb.Append(" / ");
            sb.Append(keys[i]);
        }
        return sb.ToString();
    }

    /// <summary>The gamepad controls of a slot: its buttons, and for an axis the sticks and triggers on its side.</summary>
    public static string PadNames(InputBindings bindings, KeySlot slot)
    {
        var sb = new StringBuilder();
        foreach (var b in bindings.Buttons)
        {
            if (b.Name != slot.Name || slot.Negative) continue;
            foreach (var p in b.GamepadButtons) Append(sb, p.ToString());
        }
        foreach (var a in bindings.Axes)
        {
            if (a.Name != slot.Name) continue;
            foreach (var p in slot.Negative ? a.NegativeButtons : a.PositiveButtons) Append(sb, p.ToString());
            foreach (var s in a.GamepadAxes)
            {
                var trigger = s.Axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
                // A trigger only pushes one way (its sign); a stick serves both.
                if (trigger && (s.Sign < 0f) != slot.Negative) continue;
                Append(sb, trigger ? s.Axis.ToString() : s.Axis + StickSide(s, slot.Negative));
            }
        }
        return sb.Length == 0 ? "-" : sb.ToString();
    }

    /// <summary>Which way the stick is pushed for a slot: sticks read +y downwards, and the sign may flip it.</summary>
    private static string StickSide(GamepadAxisSource source, bool negative)
    {
        var raw = (negative ? -1f : 1f) * source.Sign;
        var vertical = source.Axis is GamepadAxis.LeftY or GamepadAxis.RightY;
        return vertical ? (raw > 0f ? " down" : " up") : (raw > 0f ? " right" : " left");
    }

    private static void Append(StringBuilder sb, string text)
    {
        if (sb.Length > 0) sb.Append(" / ");
        sb.Append(text);
    }
}
