namespace Kestro.Engine;

/// <summary>A gamepad axis that feeds a named axis. Triggers (released −1 .. pulled +1) are read as 0..1;
/// <see cref="Sign"/> −1 turns a stick's down-positive y into up-positive, or makes a trigger pull negative.</summary>
public readonly record struct GamepadAxisSource(GamepadAxis Axis, float Sign = 1f);

/// <summary>A named axis: keys and gamepad buttons push it to −1 or +1 and ease like a stick; gamepad axes read analog.</summary>
public sealed record AxisBinding(string Name)
{
    public const float DefaultGravity = 3f;
    public const float DefaultSensitivity = 3f;
    public const float DefaultDeadZone = 0.15f;

    public Key[] PositiveKeys { get; init; } = [];
    public Key[] NegativeKeys { get; init; } = [];
    public GamepadButton[] PositiveButtons { get; init; } = [];
    public GamepadButton[] NegativeButtons { get; init; } = [];
    public GamepadAxisSource[] GamepadAxes { get; init; } = [];
    /// <summary>Units per second at which a released key lets the axis fall back to 0.</summary>
    public float Gravity { get; init; } = DefaultGravity;
    /// <summary>Units per second at which a held key drives the axis towards ±1.</summary>
    public float Sensitivity { get; init; } = DefaultSensitivity;
    /// <summary>Analog readings below this magnitude count as 0; the rest is rescaled to start at 0.</summary>
    public float DeadZone { get; init; } = DefaultDeadZone;
    /// <summary>Pressing the opposite direction jumps to 0 first instead of easing through it.</summary>
    public bool Snap { get; init; } = true;
}

/// <summary>A named button: held while any of its keys or gamepad buttons is held.</summary>
public sealed record ButtonBinding(string Name)
{
    public Key[] Keys { get; init; } = [];
    public GamepadButton[] GamepadButtons { get; init; } = [];
}

/// <summary>One rebindable place of a key: a button's keys, or the +1 or −1 keys of an axis.</summary>
public readonly record struct KeySlot(string Name, bool Negative = false);

/// <summary>The input configuration: named axes and buttons with their bindings.</summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, int> _axisIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _buttonIndex = new(StringComparer.Ordinal);

    /// <summary>Builds a configuration; names must be unique and no key or gamepad control may serve two names.</summary>
    public InputBindings(IEnumerable<AxisBinding> axes, IEnumerable<ButtonBinding> buttons)
    {
        _axes = axes.ToArray();
        _buttons = buttons.ToArray();
        Validate();
        for (var i = 0; i < _axes.Length; i++) _axisIndex[_axes[i].Name] = i;
        for (var i = 0; i < _buttons.Length; i++) _buttonIndex[_buttons[i].Name] = i;
    }

    private readonly AxisBinding[] _axes;
    private readonly ButtonBinding[] _buttons;

    public IReadOnlyList<AxisBinding> Axes => _axes;
    public IReadOnlyList<ButtonBinding> Buttons => _buttons;

    /// <summary>Raised after a key was rebound.</summary>
    public event Action? Changed;

    /// <summary>The first key of a slot, or <see cref="Key.None"/> when the slot has none or does not exist.</summary>
    public Key PrimaryKey(KeySlot slot)
    {
        var keys = KeysOfSlot(slot);
        return keys is { Length: > 0 } ? keys[0] : Key.None;
    }

    /// <summary>Every key of a slot (empty when the slot does not exist).</summary>
    public IReadOnlyList<Key> KeysOf(KeySlot slot) => KeysOfSlot(slot) ?? [];

    /// <summary>Makes <paramref name="key"/> the first key of <paramref name="slot"/>. A key that served another slot
    /// moves here and that slot takes the replaced key, so no key ever serves two names. False (and nothing changes)
    /// for an unknown slot or <see cref="Key.None"/>.</summary>
    public bool SetPrimaryKey(KeySlot slot, Key key)
    {
        var keys = KeysOfSlot(slot);
        if (keys is null || key == Key.None || !Enum.IsDefined(key)) return false;
        var old = keys.Length > 0 ? keys[0] : Key.None;
        if (old == key) return true;
        if (OwnerOf(key) is { } other && other != slot)
        {
            // The displaced slot takes the replaced key in place of the one it lost.
            var otherKeys = KeysOfSlot(other)!;
            var moved = new List<Key>(otherKeys.Length);
            if (old != Key.None) moved.Add(old);
            foreach (var k in otherKeys)
                if (k != key && k != old) moved.Add(k);
            Replace(other, moved.ToArray());
            keys = KeysOfSlot(slot)!;
        }
        var next = new List<Key>(keys.Length + 1) { key };
        for (var i = 1; i < keys.Length; i++)
            if (keys[i] != key) next.Add(keys[i]);
        Replace(slot, next.ToArray());
        Changed?.Invoke();
        return true;
    }

    /// <summary>The slot whose keys include <paramref name="key"/>, or null.</summary>
    public KeySlot? OwnerOf(Key key)
    {
        foreach (var a in _axes)
        {
            if (Array.IndexOf(a.PositiveKeys, key) >= 0) return new KeySlot(a.Name, false);
            if (Array.IndexOf(a.NegativeKeys, key) >= 0) return new KeySlot(a.Name, true);
        }
        foreach (var b in _buttons)
            if (Array.IndexOf(b.Keys, key) >= 0) return new KeySlot(b.Name, false);
        return null;
    }

    private Key[]? KeysOfSlot(KeySlot slot)
    {
        if (_axisIndex.TryGetValue(slot.Name, out var a)) return slot.Negative ? _axes[a].NegativeKeys : _axes[a].PositiveKeys;
        if (!slot.Negative && _buttonIndex.TryGetValue(slot.Name, out var b)) return _buttons[b].Keys;
        return null;
    }

    private void Replace(KeySlot slot, Key[] keys)
    {
        if (_axisIndex.TryGetValue(slot.Name, out var a))
            _axes[a] = slot.Negative ? _axes[a] with { NegativeKeys = keys } : _axes[a] with { PositiveKeys = keys };
        else if (_buttonIndex.TryGetValue(slot.Name, out var b))
            _buttons[b] = _buttons[b] with { Keys = keys };
    }

    internal int AxisIndex(string name) => _axisIndex.TryGetValue(name, out var i) ? i : -1;
    internal int ButtonIndex(string name) => _buttonIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Every control bound anywhere, with the names using it (for checks and documentation).</summary>
    public IEnumerable<(string Control, string Name)> Controls()
    {
        foreach (var a in Axes)
        {
            foreach (var k in a.PositiveKeys) yield return ($"key {k}", a.Name);
            foreach (var k in a.NegativeKeys) yield return ($"key {k}", a.Name);
            foreach (var b in a.PositiveButtons) yield return ($"pad {b}", a.Name);
            foreach (var b in a.NegativeButtons) yield return ($"pad {b}", a.Name);
            foreach (var s in a.GamepadAxes) yield return ($"pad axis {s.Axis}", a.Name);
        }
        foreach (var b in Buttons)
        {
            foreach (var k in b.Keys) yield return ($"key {k}", b.Name);
            foreach (var p in b.GamepadButtons) yield return ($"pad {p}", b.Name);
        }
    }

    private void Validate()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in Axes)
        {
            if (string.IsNullOrWhiteSpace(a.Name)) throw new ArgumentException("an input axis has no name");
            if (!names.Add(a.Name)) throw new ArgumentException($"input name '{a.Name}' is defined twice");
            if (!(a.Gravity > 0f) || !(a.Sensitivity > 0f)) throw new ArgumentException($"input axis '{a.Name}': gravity and sensitivity must be positive");
            if (!(a.DeadZone >= 0f && a.DeadZone < 1f)) throw new ArgumentException($"input axis '{a.Name}': dead zone must be in 0..1, not {a.DeadZone}");
        }
        foreach (var b in Buttons)
        {
            if (string.IsNullOrWhiteSpace(b.Name)) throw new ArgumentException("an input button has no name");
            if (!names.Add(b.Name)) throw new ArgumentException($"input name '{b.Name}' is defined twice");
        }
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (control, name) in Controls())
        {
            if (owners.TryGetValue(control, out var other))
                throw new ArgumentException($"{control} is bound to both '{other}' and '{name}'");
            owners[control] = name;
        }
    }
}
