using Kestro.Engine;

namespace Kestro.Content.Ui.LevelFlow;

/// <summary>Words of a claim-car panel for the offer its screen made: the offered car's name, or, when the player
/// already owns every car, that there is nothing to claim and the way on.</summary>
public sealed class ClaimPanelCaption : Component
{
    public const string OfferTitle = "A NEW CAR FOR YOU";
    public const string NothingTitle = "EVERY CAR IS YOURS";
    public const string NothingLine = "Your garage is full";

    /// <summary>The offered index, read from the screen that made the offer (the car count when none).</summary>
    public Func<int>? Offered;
    /// <summary>Car names in the shared car order.</summary>
    public string[] CarNames = [];
    public UiText? Title, CarName, Hint;
    public SceneObject? ClaimButton;
    /// <summary>The decline button's caption: "NO THANKS" with an offer, "CONTINUE" without.</summary>
    public UiText? DeclineCaption;
    public string DeclineText = "NO THANKS", ContinueText = "CONTINUE";

    private int _shown = -1;

    /// <summary>Whether the panel shows a car to claim.</summary>
    public bool HasOffer => Offered is { } offered && (uint)offered() < (uint)CarNames.Length;

    // Once per offer: the words change only when the offered index does.
    protected override void OnUpdate()
    {
        if (Offered is null) return;
        var offered = Offered();
        if (offered == _shown) return;
        _shown = offered;
        var has = HasOffer;
        if (Title is not null) Title.Text = has ? OfferTitle : NothingTitle;
        if (CarName is not null) CarName.Text = has ? CarNames[offered].ToUpperInvariant() : NothingLine;
        Hint?.SetActive(has);
        if (!has) ClaimButton?.SetActive(false);
        if (DeclineCaption is not null) DeclineCaption.Text = has ? DeclineText : ContinueText;
    }
}
