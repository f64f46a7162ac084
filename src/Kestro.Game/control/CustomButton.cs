using Kestro.Engine;

/// <summary>A push button that also reports, for the driving controls, whether a pointer holds it down or merely
/// rests over it: the pedals read the press, the boost reads the hover.</summary>
public class CustomButton : UiButton
{
    /// <summary>A pointer went down on the button and is still held (while the button is shown and interactable).</summary>
    public bool Pressed => IsPressed;
}
