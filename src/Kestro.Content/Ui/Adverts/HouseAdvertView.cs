using Kestro.Engine;

namespace Kestro.Content.Ui.Adverts;

/// <summary>Keeps a house advert's cover in step with its showing: the countdown ring and number, then the close button;
/// for a rewarded advert, the reward line.</summary>
public sealed class HouseAdvertView : Component
{
    private const string RewardPendingFormat = "Watch to the end for your reward";
    private const string RewardEarnedText = "Reward earned!";
    private const string ClickedText = "See you on the road!";

    private int _shownNumber = -1;
    private bool _rewardShown;

    internal AdvertShowing? Showing;
    internal UiImage? Ring;
    internal UiText? Number;
    internal SceneObject? Countdown;
    internal SceneObject? CloseButton;
    internal UiText? RewardLine;
    internal UiText? CallToAction;

    /// <summary>Whether the close button is up (the countdown is over).</summary>
    public bool IsCloseButtonShown => CloseButton is { ActiveSelf: true };

    protected override void OnUpdate() => Refresh();

    /// <summary>Brings the cover up to date with the showing.</summary>
    internal void Refresh()
    {
        if (Showing is not { } s) return;
        var closeable = s.CanClose;
        if (Countdown is not null && Countdown.ActiveSelf == closeable) Countdown.SetActive(!closeable);
        if (CloseButton is not null && CloseButton.ActiveSelf != closeable) CloseButton.SetActive(closeable);
        if (!closeable)
        {
            if (Ring is not null) Ring.FillAmount = 1f - s.CountdownProgress;
            var number = (int)MathF.Ceiling(s.SecondsUntilCloseable);
            if (number != _shownNumber && Number is not null)
            {
                _shownNumber = number;
                // Drawn from the number's digits, so the countdown makes no strings.
                Number.SetNumber(number);
            }
        }
        if (RewardLine is not null && s.IsRewarded && s.RewardEarned && !_rewardShown)
        {
            _rewardShown = true;
            RewardLine.Text = RewardEarnedText;
        }
    }

    /// <summary>Gives a cover built ahead its showing and brings it up to date, before it is shown.</summary>
    internal void Attach(AdvertShowing showing)
    {
        Showing = showing;
        Refresh();
    }

    /// <summary>The player pressed the close button.</summary>
    internal void Close() => Showing?.Close();

    /// <summary>The player clicked the poster's button.</summary>
    internal void OnCallToAction()
    {
        Showing?.Click();
        if (CallToAction is not null) CallToAction.Text = ClickedText;
    }

    internal static string RewardPendingText => RewardPendingFormat;

}
