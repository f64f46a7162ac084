using Kestro.Content.Cars;
using Kestro.Content.Data;
using Kestro.Engine;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>The garage's car list: prices and ratings from the car tuning files, display models on the turntable.</summary>
public static class GarageCars
{
    /// <summary>Tuning ratings run 1..10; the garage's bars take 0..100.</summary>
    public const int RatingToPercent = 10;

    /// <summary>The tuning of every car in the shared car order; an empty list (and an error in the log) when the files are bad.</summary>
    public static List<CarTuning> LoadTuning(Log log)
    {
        // The files are read once per run and shared with the driving scenes (often on a worker before the garage is built).
        try { return new List<CarTuning>(CarCatalog.Tunings); }
        catch (DataFileException) { }
        // The shared list also wants a model for every file; the garage copes without and says what is wrong itself.
        var folder = Path.Combine(AppContext.BaseDirectory, "data");
        try { return CarTuningLoader.LoadAll(folder); }
        catch (DataFileException e)
        {
            log.Error($"The garage has no cars: {e.Message}");
            return new List<CarTuning>();
        }
    }

    /// <summary>One garage entry per car, each with its display model's stand made a child of <paramref name="turntable"/>
    /// (inactive); a model is built the first time its car is shown.</summary>
    public static Car_Select.CarPrefab[] Build(IReadOnlyList<CarTuning> cars, SceneObject turntable, float deckHeight, Log log)
    {
        var list = new Car_Select.CarPrefab[cars.Count];
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var model = GarageDisplayModels.Stand(i, log);
            model.SetParent(turntable, keepWorldPose: false);
            model.LocalPosition = new Vector3(0f, deckHeight, 0f);
            model.SetActive(false);
            list[i] = new Car_Select.CarPrefab
            {
                vehicle = model,
                price = car.Price,
                speedspecification = car.Ratings.Speed * RatingToPercent,
                nitrospecification = car.Ratings.Acceleration * RatingToPercent,
                breakspecification = car.Ratings.Braking * RatingToPercent,
                enginespecification = car.Ratings.Handling * RatingToPercent,
            };
        }
        return list;
    }
}
