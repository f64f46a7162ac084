/*
 * Checks how car tunings are read from the JSON files in the data folder. One test loads the
 * shipped files and holds the roster to its order, prices and drive layouts. The others give the
 * loader damaged input and check the text of the DataFileException, which has to name the file,
 * the field and what was expected. Damage is done to a parsed copy in memory or in a temporary
 * folder, so the shipped files stay as they are.
 */
using System.Text.Json.Nodes;
using Kestro.Content.Cars;
using Kestro.Content.Data;

namespace Kestro.Content.Tests.Cars;

public class CarTuningTests
{
    private static string DataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    [Fact]
    public void TheShippedCarsAndTheBikeLoadInTheirOrder()
    {
        var cars = CarTuningLoader.LoadAll(DataFolder);
        // The order is part of the contract: the checks below pick cars by position, such as 3 for
        // the rally car and 8 for the bike.
        Assert.Equal(new[] { "Hatch", "Pickup", "Muscle", "Rally", "Coupe", "Interceptor", "Offroad", "Super", "Bike" }, cars.Select(c => c.Name));
        Assert.Equal(new[] { 8 }, cars.Where(c => c.IsBike).Select(c => c.Index));
        Assert.Equal(0, cars[0].Price);
        // Pairs each car with the next, so nine cars give eight pairs; two equal prices fail.
        Assert.True(cars.Zip(cars.Skip(1)).All(p => p.Second.Price > p.First.Price), "prices rise along the roster");
        foreach (var car in cars)
        {
            Assert.NotNull(car.Engine.MotorTorqueFromRpmCurve);
            Assert.NotNull(car.Steer.SteerLimitCurve);
            Assert.NotEmpty(car.Gearbox.GearsRatio);
            Assert.True(car.Front.Drive || car.Rear.Drive);
        }
        Assert.True(cars[0].Front.Drive && !cars[0].Rear.Drive, "the starter is front-driven");
        Assert.True(cars[3].Front.Drive && cars[3].Rear.Drive && cars[3].Engine.EnableTurbo, "the rally car is four-wheel drive with a turbo");
        Assert.True(cars[2].Engine.EnableBoost && !cars[2].Front.Drive, "the muscle car is rear-driven with boost");
        var bike = cars[8].Bike!;
        Assert.True(cars[8].Rear.Drive && !cars[8].Front.Drive && cars[8].Front.SteerPercent == 1f, "the bike steers at the front and drives at the back");
        Assert.NotNull(bike.SpeedRollAngle);
        Assert.NotNull(bike.RollAngualrLimit);
        // Steering right leans right (negative lean), and the lean curve is symmetric.
        Assert.True(bike.SpeedRollAngle!.Evaluate(10f) < -10f);
        // Compared to three decimals, as the two evaluations may differ by rounding.
        Assert.Equal(-bike.SpeedRollAngle.Evaluate(10f), bike.SpeedRollAngle.Evaluate(-10f), 3);
    }

    /// <summary>
    /// A replacement of null removes the field. Other replacements are parsed as JSON, so a text
    /// value carries its own quotes. Positions in messages count from 0: in the torque curve the
    /// second point is at fault and is reported as [1].
    /// </summary>
    public static TheoryData<string, string, string> Damage() => new()
    {
        // what to break (a path in the hatchback's file), the replacement JSON, what the message must say
        { "mass", "\"heavy\"", "field 'mass': expected a number, found the text \"heavy\"" },
        { "mass", "-5", "field 'mass': expected a number from 200 to 10000, found -5" },
        { "engine.torqueCurve", "[[1, 0.5], [0.5, 1]]", "field 'engine.torqueCurve[1]': expected x above 1, found 0.5" },
        { "gearbox.gears", "[]", "field 'gearbox.gears': expected at least 1 numbers, found 0" },
        { "front.forwardFriction.asymptoteSlip", "0.05", "field 'front.forwardFriction.asymptoteSlip': expected a slip above the extremum slip" },
        { "ratings", null!, "field 'ratings' is missing" },
        { "steer.maxSteerAngle", "true", "field 'steer.maxSteerAngle': expected a number, found true" },
        { "engineSound", "\"jet\"", "field 'engineSound': expected one of small-four, v8, turbo-four, diesel, supercar, found jet" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFilesNameTheFileTheFieldAndTheExpectation(string path, string? replacement, string message)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(DataFolder, "cars", "0-hatch.json")))!;
        var parts = path.Split('.');
        // Walks to the object that holds the field: "engine.torqueCurve" gives the engine object,
        // while "mass" has no keys before the last and gives the root.
        var parent = parts[..^1].Aggregate(json, (node, key) => node[key]!);
        // Removing the key differs from assigning null, which would leave the field present with a
        // null value.
        if (replacement is null) parent.AsObject().Remove(parts[^1]);
        else parent[parts[^1]] = JsonNode.Parse(replacement);

        // The name given to Parse is only a label for messages; the content comes from the edited
        // JSON.
        var e = Assert.Throws<DataFileException>(() => CarTuningLoader.Read(DataObject.Parse("cars/0-hatch.json", json.ToJsonString())));
        Assert.StartsWith("cars/0-hatch.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void BrokenJsonAndGapsInTheRosterAreNamed()
    {
        Assert.Contains("not valid JSON", Assert.Throws<DataFileException>(() => DataObject.Parse("x.json", "{ \"mass\": ")).Message);
        var folder = Path.Combine(Path.GetTempPath(), $"kestro-cars-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(folder, "cars"));
        File.Copy(Path.Combine(DataFolder, "cars", "0-hatch.json"), Path.Combine(folder, "cars", "0-hatch.json"));
        // Cars 0 and 2 without car 1 leave the gap that the loader must report.
        File.Copy(Path.Combine(DataFolder, "cars", "2-muscle.json"), Path.Combine(folder, "cars", "2-muscle.json"));
        var e = Assert.Throws<DataFileException>(() => CarTuningLoader.LoadAll(folder));
        Assert.Contains("index 1 is missing", e.Message);
    }
}
