namespace Kestro.Engine;

/// <summary>The game's default bindings of its fifteen input names on keyboard and gamepad.
/// F2, F3, N and the keypad stay free for the game controller's own keys.</summary>
public static class DefaultInputBindings
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Pitch = "Pitch";
    public const string HandBrake = "HandBrake";
    public const string Boost = "Boost";
    public const string NextGear = "NextGear";
    public const string PrevGear = "PrevGear";
    public const string ResetCar = "ResetCar";
    public const string ChangeView = "ChangeView";
    public const string SwitchLights = "SwitchLights";
    public const string LeftTurn = "LeftTurn";
    public const string RightTurn = "RightTurn";
    public const string AlarmTurn = "AlarmTurn";
    public const string ConnectTrailer = "ConnectTrailer";
    /// <summary>Pauses a level: Escape (kept by the game, never rebound) and the gamepad's Start button.</summary>
    public const string Pause = "Pause";

    /// <summary>A fresh copy of the default configuration.</summary>
    public static InputBindings Create() => new(
        [
            new AxisBinding(Horizontal)
            {
                PositiveKeys = [Key.D, Key.Right], NegativeKeys = [Key.A, Key.Left],
                GamepadAxes = [new(GamepadAxis.LeftX)],
            },
            new AxisBinding(Vertical)
            {
                PositiveKeys = [Key.W, Key.Up], NegativeKeys = [Key.S, Key.Down],
                // Throttle on the right trigger, brake and reverse on the left one; the left stick's y as well.
                GamepadAxes = [new(GamepadAxis.RightTrigger), new(GamepadAxis.LeftTrigger, -1f), new(GamepadAxis.LeftY, -1f)],
            },
            new AxisBinding(Pitch)
            {
                PositiveKeys = [Key.I], NegativeKeys = [Key.K],
                GamepadAxes = [new(GamepadAxis.RightY, -1f)],
            },
        ],
        [
            new ButtonBinding(HandBrake) { Keys = [Key.Space], GamepadButtons = [GamepadButton.RightFaceRight] },
            new ButtonBinding(Boost) { Keys = [Key.LeftShift, Key.RightShift], GamepadButtons = [GamepadButton.RightFaceDown] },
            new ButtonBinding(NextGear) { Keys = [Key.E], GamepadButtons = [GamepadButton.RightBumper] },
            new ButtonBinding(PrevGear) { Keys = [Key.Q], GamepadButtons = [GamepadButton.LeftBumper] },
            new ButtonBinding(ResetCar) { Keys = [Key.R], GamepadButtons = [GamepadButton.Back] },
            new ButtonBinding(ChangeView) { Keys = [Key.C], GamepadButtons = [GamepadButton.RightFaceUp] },
            new ButtonBinding(SwitchLights) { Keys = [Key.L], GamepadButtons = [GamepadButton.DPadUp] },
            new ButtonBinding(LeftTurn) { Keys = [Key.Z], GamepadButtons = [GamepadButton.DPadLeft] },
            new ButtonBinding(RightTurn) { Keys = [Key.X], GamepadButtons = [GamepadButton.DPadRight] },
            new ButtonBinding(AlarmTurn) { Keys = [Key.H], GamepadButtons = [GamepadButton.DPadDown] },
            new ButtonBinding(ConnectTrailer) { Keys = [Key.T], GamepadButtons = [GamepadButton.RightFaceLeft] },
            new ButtonBinding(Pause) { Keys = [Key.Escape], GamepadButtons = [GamepadButton.Start] },
        ]);
}
