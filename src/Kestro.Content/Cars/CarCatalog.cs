using Kestro.Content.Meshes.Bike;
using Kestro.Content.Meshes.Cars;
using Kestro.Engine;

namespace Kestro.Content.Cars;

/// <summary>The game's vehicles in the shared car order (the eight cars, then the motorbike): their tuning from
/// data/cars and their models made in code, put together into drivable templates.</summary>
public static class CarCatalog
{
    private static readonly object Gate = new();
    private static List<CarTuning>? _tunings;
    private static Task? _warming;

    /// <summary>Starts reading the car files and building the models' meshes on worker threads, once, so the first
    /// scene with cars finds them made while the window was opening. Returns at once.</summary>
    public static Task WarmUp()
    {
        lock (Gate)
            return _warming ??= Task.Run(() => Parallel.Invoke(
                () => _ = Tunings,
                () => Parallel.For(0, CarRoster.Specs.Count, i => CarModelBuilder.Prepare(CarRoster.Specs[i]))));
    }

    /// <summary>The data folder shipped next to the game.</summary>
    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Every car's tuning, loaded once.</summary>
    public static IReadOnlyList<CarTuning> Tunings
    {
        get
        {
            lock (Gate) return _tunings ??= Load();
        }
    }

    public static int Count => Tunings.Count;

    /// <summary>A new detached, drivable car <paramref name="index"/>: its model with body, wheels and controller.</summary>
    public static CarController Build(int index)
    {
        var tuning = Tunings[index];
        if (tuning.IsBike) return BuildBike(tuning);
        var model = CarModelBuilder.Build(CarRoster.Specs[index]);
        var car = CarFactory.Assemble(model.Root, tuning, model.Spec.WheelRadius, model.Spec.SuspensionDrop);
        CarFactory.AddHitch(car, model.TowHitch);
        CarLights.Fit(model, car);
        Effects.VehicleEffects.Attach(car, model.Spec);
        Sounds.CarSounds.Attach(car, tuning.EngineSound, car.Size);
        ContactShadow.AddTo(car.Object, new Vector2(model.Spec.Width * 1.45f, model.Spec.Length * 1.3f), strength: 0.7f);
        return car;
    }

    /// <summary>A display model of car <paramref name="index"/> for the garage: the look without physics.</summary>
    public static SceneObject BuildDisplayModel(int index) =>
        Tunings[index].IsBike ? BikeModelBuilder.Build().Root : CarModelBuilder.Build(CarRoster.Specs[index]).Root;

    public static bool IsBike(int index) => (uint)index < (uint)Count && Tunings[index].IsBike;

    private static CarController BuildBike(CarTuning tuning)
    {
        var model = BikeModelBuilder.Build();
        var bike = BikeFactory.Assemble(model, tuning);
        Effects.VehicleEffects.Attach(bike, model.Spec);
        Sounds.CarSounds.Attach(bike, tuning.EngineSound, bike.Size);
        return bike;
    }

    private static List<CarTuning> Load()
    {
        var tunings = CarTuningLoader.LoadAll(DataFolder);
        var cars = 0;
        foreach (var t in tunings)
        {
            if (t.IsBike) continue;
            if (t.Index >= CarRoster.Specs.Count)
                throw new Data.DataFileException($"{Path.Combine(DataFolder, CarTuningLoader.Folder)}: car {t.Index} has no model (the car models are 0 to {CarRoster.Specs.Count - 1})");
            cars++;
        }
        if (cars != CarRoster.Specs.Count)
            throw new Data.DataFileException($"{Path.Combine(DataFolder, CarTuningLoader.Folder)}: {cars} car files for {CarRoster.Specs.Count} car models; every model needs its tuning");
        return tunings;
    }
}
