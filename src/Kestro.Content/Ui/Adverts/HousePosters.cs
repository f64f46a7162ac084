using System.Globalization;
using Kestro.Content.Cars;
using Kestro.Content.Data;
using Kestro.Engine;

namespace Kestro.Content.Ui.Adverts;

/// <summary>The house-advert catalogue: a poster for every car of the roster and a few for the levels.
/// Car names, prices and ratings come from the car files; the look of each poster is designer data here.</summary>
public static class HousePosters
{
    /// <summary>Highest value of a garage rating, for the poster's bars.</summary>
    public const int MaxRating = 10;

    private sealed record CarLook(string Tagline, string Backdrop, string Accent, string Paint, CarSilhouette Silhouette);

    private static readonly CarSilhouette Hatchback = new(0.22f, 0.55f, 0.30f, 0.34f, 0.10f, 0.40f);
    private static readonly CarSilhouette Saloon = new(0.25f, 0.48f, 0.26f, 0.32f, 0.09f, 0.38f);
    private static readonly CarSilhouette Low = new(0.30f, 0.42f, 0.20f, 0.30f, 0.07f, 0.36f);
    private static readonly CarSilhouette Pickup = new(0.46f, 0.30f, 0.30f, 0.36f, 0.14f, 0.42f);
    private static readonly CarSilhouette Tall = new(0.20f, 0.56f, 0.32f, 0.36f, 0.18f, 0.46f);

    /// <summary>The look of each car of the roster, by its file's name.</summary>
    private static readonly Dictionary<string, CarLook> Looks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Hatch"] = new("Small, quick, and already yours.", "#1B3A5C", "#FFC93C", "#F25F5C", Hatchback),
        ["Pickup"] = new("Hauls anything. Tows a trailer with a grin.", "#22402A", "#F4A259", "#E9E3D5", Pickup),
        ["Muscle"] = new("Eight cylinders of pure noise.", "#3A0F1E", "#FF6B35", "#D7263D", Saloon),
        ["Rally"] = new("Born on gravel. Loves a sideways corner.", "#0F3D3E", "#3DDC97", "#F2F2F2", Hatchback),
        ["Coupe"] = new("Sharp lines, sharper turn-in.", "#22223B", "#F2C6C2", "#4EA8DE", Low),
        ["Interceptor"] = new("Nothing on the road gets away.", "#0B132B", "#5BC0BE", "#E0E1DD", Saloon),
        ["Offroad"] = new("Where the road ends, it keeps going.", "#3D2B1F", "#E9C46A", "#2A9D8F", Tall),
        ["Super"] = new("The fastest thing in the garage.", "#240046", "#FF9E00", "#FFD60A", Low),
    };

    private static readonly CarLook DefaultLook = new("Now in the garage.", "#1D3557", "#F1FAEE", "#E63946", Saloon);

    /// <summary>Posters for the levels: the picture is a road to a finish banner.</summary>
    private static readonly HousePoster[] LevelPosters =
    {
        new(HousePosterKind.Levels, "KESTRO DRIVE", "TWENTY LEVELS", "One finish box each. How far can you drive?", "Play now",
            Color.FromHex("#14213D"), Color.FromHex("#FCA311"), Color.FromHex("#E5E5E5"), Saloon, [], ""),
        new(HousePosterKind.Levels, "LEVEL 20 AWAITS", "THE LAST BOX", "Mind the hazards. Then it all starts again.", "Keep driving",
            Color.FromHex("#3C1642"), Color.FromHex("#F7B267"), Color.FromHex("#E5E5E5"), Saloon, [], ""),
    };

    /// <summary>The catalogue from the car files under <paramref name="dataFolder"/>; without readable car files only
    /// the level posters, with a warning naming the problem.</summary>
    public static List<HousePoster> Build(string dataFolder, Log? log = null)
    {
        var posters = new List<HousePoster>();
        try
        {
            // The shipped files are read once per process and shared with the garage.
            var cars = Path.GetFullPath(dataFolder) == Path.GetFullPath(CarCatalog.DataFolder) ? CarCatalog.Tunings : CarTuningLoader.LoadAll(dataFolder);
            foreach (var car in cars) posters.Add(ForCar(car));
        }
        catch (DataFileException e)
        {
            log?.Warning($"House adverts show no cars: {e.Message}");
        }
        posters.AddRange(LevelPosters);
        return posters;
    }

    /// <summary>The poster of one car.</summary>
    public static HousePoster ForCar(CarTuning car)
    {
        var look = Looks.GetValueOrDefault(car.Name, DefaultLook);
        var title = (string.IsNullOrWhiteSpace(car.DisplayName) ? car.Name : car.DisplayName).ToUpperInvariant();
        var price = car.Price == 0 ? "FREE" : car.Price.ToString("N0", CultureInfo.InvariantCulture) + " COINS";
        var ratings = new (string, int)[]
        {
            ("SPEED", car.Ratings.Speed),
            ("ACCELERATION", car.Ratings.Acceleration),
            ("HANDLING", car.Ratings.Handling),
            ("BRAKING", car.Ratings.Braking),
        };
        return new HousePoster(HousePosterKind.Car, "NEW IN THE GARAGE", title, look.Tagline, "Drive it now",
            Color.FromHex(look.Backdrop), Color.FromHex(look.Accent), Color.FromHex(look.Paint), look.Silhouette, ratings, price);
    }
}
