using Kestro.Engine;

namespace Kestro;

/// <summary>The claim-car offer shared by the finish and the failure screens: which car is offered, and what
/// accepting it stores. Showing or declining an offer never changes what the player owns.</summary>
public static class CarClaimOffer
{
    /// <summary>Chooses the offered car among <paramref name="carCount"/> cars: the lowest-numbered car the player does
    /// not own (the starter car always counts as owned). <paramref name="unlockedCounter"/> is set to the number of owned
    /// cars. Returns the offered index, or <paramref name="carCount"/> when every car is owned and nothing is offered.</summary>
    public static int Choose(SavedProgress progress, int carCount, ref int unlockedCounter)
    {
        unlockedCounter = 0;
        var offered = carCount;
        for (var j = 0; j < carCount; j++)
        {
            if (progress.IsOwned(j)) unlockedCounter++;
            else if (offered == carCount) offered = j;
        }
        return offered;
    }

    /// <summary>Makes the offered car current and owned. With nothing offered nothing is stored, so the player keeps
    /// the car they drive. Returns the claimed index, or -1 when none.</summary>
    public static int Accept(SavedProgress progress, int offered, int carCount)
    {
        if (offered < 0 || offered >= carCount) return -1;
        var car = offered;
        progress.CurrentCar = car;
        progress.SetPurchased(car, true);
        return car;
    }

    /// <summary>Places a new copy of the offered car's display model at the claim position, or nothing when no car was offered.</summary>
    public static SceneObject? PlaceModel(EngineHost host, SceneObject[] models, int offered, SceneObject? position)
    {
        if ((uint)offered >= (uint)models.Length || models[offered] is not { } model || position is null) return null;
        return host.Spawn(model, position.Position, position.Rotation);
    }
}
