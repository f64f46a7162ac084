using Kestro.Content.Meshes.Bike;

namespace Kestro.Content.Cars;

/// <summary>Fits the bike with its lights through the same lighting as the cars: one headlamp and the tail lamp on the
/// lights switch, a brake lamp, and two turn signals each side. A bike has no reversing lamp.</summary>
public static class BikeLamps
{
    public static CarLighting Fit(BikeModel model, BikeController bike)
    {
        CarLights.Lamp(model.Headlight, CarLightType.Main, CarLights.HeadGlow, soft: true);
        CarLights.Lamp(model.TailLight, CarLightType.Main, CarLights.TailGlow, soft: true);
        CarLights.Lamp(model.BrakeLight, CarLightType.Brake, CarLights.BrakeGlow);
        CarLights.Lamp(model.TurnFrontLeft, CarLightType.TurnLeft, CarLights.TurnGlow);
        CarLights.Lamp(model.TurnRearLeft, CarLightType.TurnLeft, CarLights.TurnGlow);
        CarLights.Lamp(model.TurnFrontRight, CarLightType.TurnRight, CarLights.TurnGlow);
        CarLights.Lamp(model.TurnRearRight, CarLightType.TurnRight, CarLights.TurnGlow);
        return bike.Object.AddComponent<CarLighting>();
    }
}
