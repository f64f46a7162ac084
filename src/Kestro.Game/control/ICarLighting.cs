namespace Kestro;

/// <summary>Which turn-signal lamps blink.</summary>
public enum TurnsStates { Off = 0, Left = 1, Right = 2, Alarm = 3 }

/// <summary>The lamps of a car as the player's input works them: the main lights and the turn signals.
/// The car's lighting component implements it; a car without one ignores the light controls.</summary>
public interface ICarLighting
{
    /// <summary>Turns the main lights on when off and off when on.</summary>
    void SwitchMainLights();

    /// <summary>Sets the turn signals (left, right, hazard or off).</summary>
    void TurnsEnable(TurnsStates state);
}
