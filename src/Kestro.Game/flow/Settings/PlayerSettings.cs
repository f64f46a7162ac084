using System.Globalization;
using Kestro.Engine;

namespace Kestro;

/// <summary>The player's settings in the progress store, beside the rest of the progress: graphics quality, frame
/// cap, fullscreen, music and sound volume, speed unit and the keyboard bindings. A damaged or unknown value reads as
/// its default, with a warning, and is written back as the default so the warning comes once.</summary>
public static class PlayerSettings
{
    public const string FrameCapKey = "Frame_Cap";
    public const string FullscreenKey = "Fullscreen";
    public const string MusicVolumeKey = "Music_Volume";
    public const string SoundVolumeKey = "Sound_Volume";
    public const string SpeedUnitKey = "Speed_Unit";
    /// <summary>"Key_" + input name (+ "_Minus" for an axis' −1 keys): the first key of that slot, as a key code.</summary>
    public const string KeyBindingKeyBase = "Key_";
    public const string NegativeSuffix = "_Minus";

    /// <summary>Volumes are whole percent.</summary>
    public const int FullVolume = 100;
    public const int DesktopFrameCap = 60, MobileFrameCap = 30, Unlimited = 0;

    /// <summary>Keys the game keeps for itself: pause, help, the driving shortcuts and fullscreen.</summary>
    public static readonly Key[] ReservedKeys =
        [Key.Escape, Key.F1, Key.F2, Key.F3, Key.F11, Key.N, Key.KeypadPlus, Key.KeypadMinus, Key.Enter, Key.LeftAlt, Key.RightAlt];

    public static bool IsReserved(Key key) => key == Key.None || Array.IndexOf(ReservedKeys, key) >= 0;

    public static int DefaultFrameCap(EngineHost host) => host.Platform.IsMobile ? MobileFrameCap : DesktopFrameCap;

    public static bool HasFrameCap(EngineHost host) => host.Progress.HasKey(FrameCapKey);

    /// <summary>The saved frame cap: 30, 60 or 0 (unlimited).</summary>
    public static int FrameCap(EngineHost host) =>
        Read(host, FrameCapKey, DefaultFrameCap(host), static v => v is Unlimited or MobileFrameCap or DesktopFrameCap);

    public static bool Fullscreen(EngineHost host) => Read(host, FullscreenKey, 0, static v => v is 0 or 1) == 1;

    /// <summary>Music volume, 0..100 percent of the music's own level.</summary>
    public static int MusicVolume(EngineHost host) => Read(host, MusicVolumeKey, FullVolume, static v => v is >= 0 and <= FullVolume);

    /// <summary>Sound volume, 0..100 percent of everything heard.</summary>
    public static int SoundVolume(EngineHost host) => Read(host, SoundVolumeKey, FullVolume, static v => v is >= 0 and <= FullVolume);

    public static MeasurementSystem SpeedUnit(EngineHost host) =>
        (MeasurementSystem)Read(host, SpeedUnitKey, (int)MeasurementSystem.KM, static v => v is (int)MeasurementSystem.KM or (int)MeasurementSystem.Mile);

    /// <summary>The saved quality level; one outside the engine's levels reads as the engine's default level.</summary>
    public static int Quality(EngineHost host)
    {
        var count = host.Quality.Names.Count;
        return Read(host, SavedProgress.QualityKey, QualitySettings.DefaultLevel, v => v >= 0 && v < count);
    }

    public static void SetFrameCap(EngineHost host, int cap)
    {
        host.Progress.SetInt(FrameCapKey, cap);
        if (host.GetSystem<WindowSystem>() is { } window) window.FrameRateCap = cap;
    }

    /// <summary>The frame cap the loop runs at: the window's, or the saved one without a window.</summary>
    public static int CurrentFrameCap(EngineHost host) => host.GetSystem<WindowSystem>() is { } window ? window.FrameRateCap : FrameCap(host);

    public static void SetFullscreen(EngineHost host, bool on)
    {
        host.Progress.SetInt(FullscreenKey, on ? 1 : 0);
        if (host.GetSystem<WindowSystem>() is { } window && window.IsFullscreen != on) window.ToggleFullscreen();
    }

    public static void SetSpeedUnit(EngineHost host, MeasurementSystem unit)
    {
        host.Progress.SetInt(SpeedUnitKey, (int)unit);
        if (B.IsSettingsMade) B.GameSettings.EnumMeasurementSystem = unit;
    }

    public static void SetMusicVolume(EngineHost host, int percent) => host.Progress.SetInt(MusicVolumeKey, Math.Clamp(percent, 0, FullVolume));

    public static void SetSoundVolume(EngineHost host, int percent) => host.Progress.SetInt(SoundVolumeKey, Math.Clamp(percent, 0, FullVolume));

    public static string KeyBindingKey(KeySlot slot) => KeyBindingKeyBase + slot.Name + (slot.Negative ? NegativeSuffix : "");

    /// <summary>Every rebindable slot of <paramref name="bindings"/>: each axis' +1 and −1 keys, then each button that has keys.</summary>
    public static List<KeySlot> Slots(InputBindings bindings)
    {
        var slots = new List<KeySlot>();
        foreach (var a in bindings.Axes)
        {
            slots.Add(new KeySlot(a.Name));
            slots.Add(new KeySlot(a.Name, Negative: true));
        }
        foreach (var b in bindings.Buttons)
            // Pause stays on Escape, where every screen of the game expects it.
            if (b.Keys.Length > 0 && b.Name != DefaultInputBindings.Pause) slots.Add(new KeySlot(b.Name));
        return slots;
    }

    /// <summary>Rebinds a slot and saves every slot's first key (a rebind can move a key from another slot).
    /// False for a reserved key.</summary>
    public static bool Rebind(EngineHost host, KeySlot slot, Key key)
    {
        if (IsReserved(key)) return false;
        var bindings = host.Input.Bindings;
        if (!bindings.SetPrimaryKey(slot, key)) return false;
        foreach (var s in Slots(bindings))
        {
            var primary = bindings.PrimaryKey(s);
            if (primary != Key.None) host.Progress.SetInt(KeyBindingKey(s), (int)primary);
        }
        host.Log.Info($"Key {key} now drives {Describe(slot)}");
        return true;
    }

    /// <summary>"Vertical +", "Vertical −" or the button's name.</summary>
    public static string Describe(KeySlot slot) => slot.Name + (slot.Negative ? " -" : "");

    /// <summary>Applies the saved settings that the scene and the engine read: quality, speed unit, bindings, frame cap.
    /// Runs at launch and on every scene load.</summary>
    public static void Apply(EngineHost host)
    {
        ApplyQuality(host);
        // Read even when the configuration is not made yet (it takes the unit when it is), so a damaged value is mended.
        var unit = SpeedUnit(host);
        if (B.IsSettingsMade) B.GameSettings.EnumMeasurementSystem = unit;
        ApplyBindings(host);
        // Read even without a window, so a damaged value is mended and told of in every run.
        var cap = FrameCap(host);
        _ = Fullscreen(host);
        if (host.GetSystem<WindowSystem>() is { } window && window.FrameRateCap != cap) window.FrameRateCap = cap;
    }

    /// <summary>The saved quality level alone: it must be set before the window opens (multisampling is chosen then).</summary>
    public static void ApplyQuality(EngineHost host) => host.Quality.SetQualityLevel(Quality(host));

    /// <summary>Puts the window in the saved fullscreen state; at launch only, so F11 keeps its say for the run.</summary>
    public static void ApplyWindowMode(EngineHost host)
    {
        if (host.GetSystem<WindowSystem>() is { } window && window.IsFullscreen != Fullscreen(host)) window.ToggleFullscreen();
    }

    private static void ApplyBindings(EngineHost host)
    {
        var bindings = host.Input.Bindings;
        var store = host.Progress;
        var slots = Slots(bindings);
        var used = new HashSet<Key>();
        foreach (var slot in slots)
        {
            var key = KeyBindingKey(slot);
            if (!store.HasKey(key)) continue;
            var code = store.GetInt(key);
            var bound = (Key)code;
            if (!Enum.IsDefined(bound) || IsReserved(bound) || !used.Add(bound))
            {
                host.Log.Warning($"Setting \"{key}\" holds {code.ToString(CultureInfo.InvariantCulture)}, which is not a usable key; the default key stays");
                store.DeleteKey(key);
                continue;
            }
            bindings.SetPrimaryKey(slot, bound);
        }
    }

    /// <summary>The run report's view of the settings in force.</summary>
    public static Dictionary<string, object?> Describe(EngineHost host)
    {
        var keys = new Dictionary<string, object?>();
        var bindings = host.Input.Bindings;
        foreach (var slot in Slots(bindings)) keys[Describe(slot)] = bindings.PrimaryKey(slot).ToString();
        return new Dictionary<string, object?>
        {
            ["quality"] = host.Quality.Current.Name,
            ["frameCap"] = CurrentFrameCap(host),
            ["fullscreen"] = Fullscreen(host),
            ["musicVolume"] = MusicVolume(host),
            ["soundVolume"] = SoundVolume(host),
            ["speedUnit"] = SpeedUnit(host) == MeasurementSystem.KM ? "km/h" : "mph",
            ["keys"] = keys,
        };
    }

    private static int Read(EngineHost host, string key, int fallback, Func<int, bool> valid)
    {
        var store = host.Progress;
        if (!store.HasKey(key)) return fallback;
        var value = store.GetInt(key);
        if (valid(value)) return value;
        host.Log.Warning($"Setting \"{key}\" holds {value.ToString(CultureInfo.InvariantCulture)}, which is not a valid value; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        store.SetInt(key, fallback);
        return fallback;
    }
}
