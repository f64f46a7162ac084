using Kestro.Engine;

namespace Kestro;

/// <summary>The claim-car offer shared by the finish and the failure screens: which car is offered, and what
/// accepting it stores. Ownership is read afresh at every test because the loop itself may clear it.</summary>
public static class CarClaimOffer
{
    /// <summary>Chooses the offered car among <paramref name="carCount"/> cars, adding every owned car met on the way to
    /// <paramref name="unlockedCounter"/>. When that count reaches the car count, cars 1 to N − 1 lose their ownership
    /// (car 0 keeps it). Returns the offered index, or <paramref name="carCount"/> when no car is offered.</summary>
    public static int Choose(SavedProgress progress, int carCount, ref int unlockedCounter)
    {
        for (var j = 0; j < carCount; j++)
        {
            if (progress.IsPurchased(j)) unlockedCounter++;
            if (unlockedCounter == carCount)
                for (var k = 1; k < carCount; k++) progress.SetPurchased(k, false);
            if (!progress.IsPurchased(j)) return j;
            if (progress.CurrentCar == carCount - 1) return j;
        }
        return carCount;
    }

    /// <summary>Makes the offered car current and owned; an index past the list falls back to the last car.</summary>
    public static int Accept(SavedProgress progress, int offered, int carCount)
    {
        var car = offered < carCount ? offered : carCount - 1;
        if (car < 0) return car;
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
