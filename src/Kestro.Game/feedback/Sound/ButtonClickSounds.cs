using Kestro.Engine;

namespace Kestro;

/// <summary>Gives every button under this object a click: once before the first frame it joins each button's click
/// event, and a press plays <see cref="Click"/> on the sound source beside it.</summary>
public sealed class ButtonClickSounds : Component
{
    public AudioClip? Click;
    public float Volume = 0.6f;

    private readonly List<UiButton> _buttons = new();
    private AudioSource? _source;

    /// <summary>Clicks played so far.</summary>
    public int ClicksPlayed { get; private set; }

    protected override void OnStart()
    {
        _source = GetComponent<AudioSource>() ?? Object.AddComponent(new AudioSource { IgnoreListenerPause = true });
        _buttons.Clear();
        Object.GetComponentsInChildren(_buttons, includeInactive: true);
        for (var i = 0; i < _buttons.Count; i++) _buttons[i].OnClick.AddListener(PlayClick);
    }

    private void PlayClick()
    {
        if (Click is null || !_source.IsAlive() || !_source!.IsActiveAndEnabled) return;
        _source.PlayOneShot(Click, Volume);
        ClicksPlayed++;
    }
}
