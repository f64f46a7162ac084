namespace Kestro.Engine;

/// <summary>A push button: a pointer that goes down and comes up on it clicks it once.</summary>
public class UiButton : UiSelectable
{
    /// <summary>Listeners called on every click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks counted since the button was made.</summary>
    public int ClickCount { get; private set; }

    public override void OnPointerClick(PointerEventData pointer)
    {
        if (!CanReact) return;
        Click();
    }

    /// <summary>Clicks the button from code (as a pointer would, when it can react).</summary>
    public void Click()
    {
        if (!CanReact) return;
        ClickCount++;
        OnClick.Invoke(OwnerObject?.Host?.Log);
    }
}
