using Kestro.Engine;

namespace Kestro.Content.Ai;

/// <summary>Puts a computer driver in a car: the player's car on autopilot, or a rival.</summary>
public static class AiAutopilot
{
    /// <summary>Adds a race driver tuned for <paramref name="car"/> on <paramref name="route"/> (the scene's first route
    /// when null). A race driver is a positioning driver, so the player's input leaves the car alone.</summary>
    public static RaceAIControl Attach(CarController car, AIPath? route) =>
        car.Object.AddComponent(new RaceAIControl { AIPath = route, AIConfigAsset = AiDriverTuning.Race(car.VehicleName) });

    /// <summary>Adds a driver of <paramref name="kind"/> tuned for the car; a pursuit driver chases <paramref name="target"/>.</summary>
    public static BaseAIControl Attach(CarController car, string kind, AIPath? route, RigidBody? target = null)
    {
        var config = AiDriverTuning.ForKind(kind, car.VehicleName);
        BaseAIControl driver = kind switch
        {
            AiDriverKinds.Drift => new DriftAIControl { AIPath = route, AIConfigAsset = config },
            AiDriverKinds.Pursuit => new PursuitAIControl { TargetRB = target, AIConfigAsset = config },
            _ => new RaceAIControl { AIPath = route, AIConfigAsset = config },
        };
        return car.Object.AddComponent(driver);
    }
}
