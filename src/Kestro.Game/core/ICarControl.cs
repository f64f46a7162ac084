namespace Kestro;

/// <summary>The six control values a vehicle is driven by: the player's input or an AI driver.</summary>
public interface ICarControl
{
    /// <summary>Throttle, 0..1.</summary>
    float Acceleration { get; }
    /// <summary>Brake pedal, 0..1; the throttle in reverse with an automatic gearbox.</summary>
    float BrakeReverse { get; }
    /// <summary>Steering, −1 full left .. +1 full right.</summary>
    float Horizontal { get; }
    /// <summary>Fore-and-aft lean, −1..1 (motorbikes).</summary>
    float Pitch { get; }
    bool HandBrake { get; }
    bool Boost { get; }
}
