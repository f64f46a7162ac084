using System.Globalization;
using Kestro.Engine;

namespace Kestro;

/// <summary>A button that toggles the frame-rate cap between 30 and 60.</summary>
public sealed class TargetFrameSwitch : Component, IPointerHandler
{
    public const string LabelFormat = "Max FPS: {0}";

    /// <summary>Shows the cap.</summary>
    public UiText? CurrentFpsText;

    /// <summary>Raised after a click, with the new cap.</summary>
    public event Action<int>? ChangedAction;

    /// <summary>The cap the loop runs at (0: none).</summary>
    public int TargetFrameRate => PlayerSettings.CurrentFrameCap(Host);

    // The platform's default (30 on a phone, 60 elsewhere), unless the settings hold the player's own cap.
    protected override void OnStart()
    {
        if (!PlayerSettings.HasFrameCap(Host)) Apply(PlayerSettings.DefaultFrameCap(Host), store: false);
        ShowRate();
    }

    public void OnPointerClick(PointerEventData pointer) => Toggle();

    /// <summary>The click: 30 when the cap is 60, otherwise 60.</summary>
    public void Toggle()
    {
        var next = TargetFrameRate == PlayerSettings.DesktopFrameCap ? PlayerSettings.MobileFrameCap : PlayerSettings.DesktopFrameCap;
        Apply(next, store: true);
        ShowRate();
        ChangedAction.SafeInvoke(next);
    }

    /// <summary>Shows the current cap; "unlimited" when there is none.</summary>
    public void ShowRate()
    {
        if (CurrentFpsText is null) return;
        var rate = TargetFrameRate;
        CurrentFpsText.Text = string.Format(CultureInfo.InvariantCulture, LabelFormat, rate == PlayerSettings.Unlimited ? "unlimited" : rate.ToString(CultureInfo.InvariantCulture));
    }

    private void Apply(int rate, bool store)
    {
        if (store) PlayerSettings.SetFrameCap(Host, rate);
        else if (Host.GetSystem<WindowSystem>() is { } window) window.FrameRateCap = rate;
    }
}
