namespace Kestro;

/// <summary>What the chase camera reads from the player's input: the view drag and the change-view press.</summary>
public interface ICameraViewInput
{
    /// <summary>Drag since the previous frame, in degrees of view turn (pixels times sensitivity).</summary>
    Vector2 ViewDelta { get; }
    /// <summary>True while the player drags the view.</summary>
    bool ManualCameraRotation { get; }
    /// <summary>Raised when the change-view button is pressed.</summary>
    event Action? OnChangeViewAction;
}
