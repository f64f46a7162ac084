namespace Kestro.Engine;

/// <summary>A gamepad button by position (values match the window library's): face buttons of an Xbox-style pad are
/// RightFaceDown = A, RightFaceRight = B, RightFaceLeft = X, RightFaceUp = Y; LeftFace* is the d-pad.</summary>
public enum GamepadButton
{
    None = 0,
    DPadUp = 1, DPadRight = 2, DPadDown = 3, DPadLeft = 4,
    RightFaceUp = 5, RightFaceRight = 6, RightFaceDown = 7, RightFaceLeft = 8,
    LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12,
    Back = 13, Guide = 14, Start = 15,
    LeftStick = 16, RightStick = 17,
}

/// <summary>A gamepad axis (values match the window library's). Sticks read −1..+1 with +y pointing down;
/// triggers read −1 released .. +1 fully pulled.</summary>
public enum GamepadAxis
{
    LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5,
}

/// <summary>Sizes of the gamepad state tables.</summary>
public static class GamepadControls
{
    public const int ButtonCount = (int)GamepadButton.RightStick + 1;
    public const int AxisCount = (int)GamepadAxis.RightTrigger + 1;
}
