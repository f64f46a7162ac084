/*
 * Checks the level reader against one sound JSON text and many damaged versions of it. The first
 * test reads the sound text and compares the fields and defaults; the table of bad files then
 * changes one thing at a time through Damage and expects an error that starts with the file's path
 * and mentions the field. Separate tests cover lists past their maximum length and broken Unicode
 * text. The last one loads the shipped levels themselves by build index.
 */
using System.Text.Json.Nodes;
using Kestro.Content.Data;
using Kestro.Content.Levels;

namespace Kestro.Content.Tests.Levels;

/// <summary>Level files are checked on load: a fault names the file and the field, and every shipped file is sound.</summary>
public class LevelLoaderTests
{
    /// <summary>
    /// Passed along with the text as the name that error messages must start with. Within this
    /// class it hides System.IO.File.
    /// </summary>
    private const string File = "levels/99-test.json";

    /// <summary>
    /// The base for the damaged versions, so it must stay acceptable as a whole, or a case could
    /// fail for the wrong reason. The paths in BadFiles count on its order: pieces[1] is the arc
    /// and pieces[4] the last piece. The road is about 486 m long: 200 + 126 for the arc + 100 + 10
    /// + 50.
    /// </summary>
    private const string Valid = """
    {
      "name": "Test Level", "weather": "rain", "coins": 50,
      "palette": { "sky": "#8090a0", "groundSurface": "snow" },
      "start": { "distance": 20 },
      "finish": { "distance": 300, "size": [16, 6, 4] },
      "pieces": [
        { "type": "straight", "length": 200, "surface": "dirt" },
        { "type": "arc", "radius": 80, "angle": 90, "turn": "left", "grade": 0.02 },
        { "type": "straight", "length": 100, "raised": true, "width": 7 },
        { "type": "straight", "length": 10, "gap": true },
        { "type": "straight", "length": 50 }
      ],
      "hazards": [ { "kind": "lava", "distance": 80, "lateral": 20, "size": [10, 2, 20] },
                   { "kind": "crusher", "distance": 150, "lateral": -3, "size": [3, 1.5, 3], "amplitude": 2, "period": 3 } ],
      "oscillators": [ { "distance": 120, "lateral": 4, "size": [1, 1, 1], "turn": [0, 0, 20], "frequency": 1.5, "pivot": 6 } ],
      "collectables": [ { "distance": 40, "lateral": 0, "count": 5, "spacing": 8 } ],
      "shortcuts": [ { "from": 150, "to": 300, "surface": "dirt", "width": 7 } ],
      "routes": [ { "name": "pad", "circle": { "distance": 100, "lateral": -40, "radius": 20 }, "limit": 12, "surface": "ice" } ],
      "cars": [ { "kind": "race", "car": 3, "offset": -8, "lateral": 2.5, "route": "shortcut1", "tuning": { "maxSpeed": 20, "aggressiveness": 0.8 } },
                { "kind": "drift", "car": 2, "route": "pad" },
                { "kind": "pursuit", "car": 5, "offset": 80, "lateral": 14, "facing": 180, "catches": true } ],
      "cameraPath": { "points": [ { "distance": 200, "lateral": 20, "height": 30 }, { "distance": 10, "lateral": 0, "height": 5 } ], "seconds": 4 },
      "ramps": [ { "distance": 60, "lateral": 0, "length": 8, "height": 0.8, "width": 6 } ],
      "obstacles": [ { "distance": 100, "lateral": 6, "lift": 0, "size": [2, 1.5, 2], "axis": [1, 0, 0], "amplitude": 3, "period": 3, "phase": 0 } ]
    }
    """;

    [Fact]
    public void AValidFileReadsEveryPart()
    {
        var level = LevelLoader.Parse(File, Valid);
        Assert.Equal("Test Level", level.Name);
        Assert.Equal("rain", level.Weather);
        Assert.Equal(50, level.Coins);
        Assert.Equal(LevelSurfaces.Snow, level.Palette.GroundSurface);
        Assert.Equal(5, level.Pieces.Count);
        Assert.True(level.Pieces[3].Gap);
        Assert.False(level.Pieces[4].Gap);
        Assert.Equal(new[] { "lava", "crusher" }, level.Hazards.Select(h => h.Kind));
        Assert.Equal(2f, level.Hazards[1].Amplitude);
        Assert.Equal(new Vector3(0f, 0f, 20f), level.Oscillators[0].Turn);
        Assert.Equal(6f, level.Oscillators[0].Pivot);
        Assert.Equal(5, level.Collectables[0].Count);
        // The file gives no quantity, so this checks the default of 1.
        Assert.Equal(1, level.Collectables[0].Quantity);
        Assert.Equal(new LevelShortcut(150f, 300f, 7f, LevelSurfaces.Dirt), level.Shortcuts[0]);
        Assert.Equal("pad", level.Routes[0].Name);
        Assert.Equal(new[] { "race", "drift", "pursuit" }, level.Cars.Select(c => c.Kind));
        // The null shows that a tuning value absent from the file stays unset instead of becoming
        // zero.
        Assert.Equal(("shortcut1", 20f, 0.8f, (float?)null), (level.Cars[0].Route, level.Cars[0].Tuning.MaxSpeed, level.Cars[0].Tuning.Aggressiveness!.Value, level.Cars[0].Tuning.SteerGain));
        // The third car names no route and is put on the road's own.
        Assert.Equal(LevelLoader.RoadRoute, level.Cars[2].Route);
        Assert.True(level.Cars[2].Catches);
        Assert.Equal(180f, level.Cars[2].Facing);
        Assert.Equal(2, level.CameraPath!.Points.Count);
        // A camera point is stored as distance, lateral and height in x, y and z; it is not a
        // world position.
        Assert.Equal(new Vector3(200f, 20f, 30f), level.CameraPath.Points[0]);
        Assert.Equal(LevelSurfaces.Dirt, level.Pieces[0].Surface);
        // The arc names no surface, so asphalt is the default.
        Assert.Equal(LevelSurfaces.Asphalt, level.Pieces[1].Surface);
        Assert.True(level.Pieces[2].Raised);
        Assert.Equal(7f, level.Pieces[2].Width);
        Assert.Single(level.Ramps);
        Assert.Single(level.Obstacles);
        Assert.Equal(300f, level.FinishDistance);
    }

    /// <summary>
    /// A change may also add a field or replace a whole entry. Some expected texts hold only the
    /// field's name and leave the wording of the message open.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // what is damaged, the change (JSON path = new value; "-" removes it), the field the message must name
        { "missing finish", "finish=-", "'finish' is missing" },
        { "wrong type", "coins=\"many\"", "'coins': expected a whole number" },
        { "unknown piece", "pieces[1].type=\"loop\"", "'pieces[1].type': expected one of straight, arc" },
        { "unknown surface", "pieces[0].surface=\"mud\"", "'pieces[0].surface'" },
        { "raised arc", "pieces[1].raised=true", "'pieces[1].raised'" },
        { "finish before start", "finish.distance=10", "'finish.distance'" },
        { "finish beyond the road", "finish.distance=9000", "'finish.distance'" },
        { "bad colour", "palette.sky=\"blue\"", "'palette.sky'" },
        { "no pieces", "pieces=[]", "'pieces': expected at least 1" },
        { "zero axis", "obstacles[0].axis=[0,0,0]", "'obstacles[0].axis'" },
        { "flat finish box", "finish.size=[16,0,4]", "'finish.size'" },
        { "unknown hazard", "hazards[0].kind=\"quicksand\"", "'hazards[0].kind': expected one of water, lava, pit, crusher" },
        { "crusher that never moves", "hazards[1].amplitude=-", "'hazards[1].amplitude' is missing" },
        { "gap on an arc", "pieces[1].gap=true", "'pieces[1].gap'" },
        { "gap at the end", "pieces[4].gap=true", "'pieces[4].gap'" },
        { "still oscillator", "oscillators[0].turn=[0,0,0]", "'oscillators[0].move'" },
        { "oscillator turned too far", "oscillators[0].turn=[0,0,400]", "'oscillators[0].turn'" },
        { "no coins in a row", "collectables[0].count=0", "'collectables[0].count'" },
        { "short cut backwards", "shortcuts[0].to=100", "'shortcuts[0].to'" },
        { "route named like the road", "routes[0].name=\"road\"", "'routes[0].name'" },
        { "route without a circle", "routes[0].circle=-", "'routes[0].circle' is missing" },
        { "unknown driver", "cars[0].kind=\"taxi\"", "'cars[0].kind': expected one of race, drift, pursuit" },
        { "car past the roster", "cars[0].car=99", "'cars[0].car'" },
        { "unknown route", "cars[0].route=\"shortcut2\"", "'cars[0].route'" },
        { "racer that catches", "cars[0].catches=true", "'cars[0].catches'" },
        { "tuning out of range", "cars[0].tuning.maxSpeed=500", "'cars[0].tuning.maxSpeed'" },
        { "one-point camera path", "cameraPath.points=[{\"distance\":1,\"height\":2}]", "'cameraPath.points': expected at least 2" },
        { "camera beyond the road", "cameraPath.points[0].distance=9000", "'cameraPath.points[0].distance'" },
        { "a piece longer than a road may be", "pieces[0].length=5000", "'pieces[0].length'" },
        { "a road longer than the ground holds", "pieces[2].length=4400", "'pieces[2].length': expected a piece that keeps the whole road within 4500 m" },
        { "a bend tighter than the road builds", "pieces[1].radius=8", "'pieces[1].radius': expected a radius above 8 m" },
        { "a bend tighter than a wide road builds", "pieces[1]={\"type\":\"arc\",\"radius\":17,\"angle\":90,\"turn\":\"left\",\"width\":28}", "'pieces[1].radius': expected a radius above 17 m" },
        { "a ramp beyond the road's end", "ramps[0].distance=9000", "'ramps[0].distance'" },
        { "a number beyond single precision", "pieces[0].length=1e39", "'pieces[0].length': expected a number" },
        { "a road climbing past its verges' reach", "pieces[0]={\"type\":\"straight\",\"length\":500,\"grade\":0.15}", "'pieces[0].grade': expected a grade that keeps the road between the ground and 60 m above it" },
        { "a road dipping under the ground", "pieces[0].grade=-0.1", "'pieces[0].grade'" },
        { "a road running over itself", "pieces[1]={\"type\":\"arc\",\"radius\":30,\"angle\":359,\"turn\":\"left\"}", "'pieces[1].angle': expected a road that does not run over itself" },
    };


    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileNamesTheFileAndTheField(string what, string change, string expected)
    {
        var e = Assert.Throws<DataFileException>(() => LevelLoader.Parse(File, Damage(Valid, change)));
        Assert.StartsWith(File, e.Message);
        // Assert.True is used here so that a failure shows which kind of damage was tried.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: '{e.Message}' does not mention {expected}");
    }

    [Theory]
    [InlineData("pieces", LevelLoader.MaxPieces)]
    [InlineData("ramps", LevelLoader.MaxItems)]
    [InlineData("obstacles", LevelLoader.MaxItems)]
    public void ListsLongerThanALevelHoldsAreRefused(string list, int max)
    {
        var root = JsonNode.Parse(Valid)!;
        var entry = root[list]![0]!.ToJsonString();
        var grown = new JsonArray();
        // The loop includes max, so the list has max + 1 entries, the smallest number to be
        // refused. Each is a copy of an entry that is valid by itself.
        for (var i = 0; i <= max; i++) grown.Add(JsonNode.Parse(entry));
        root[list] = grown;
        var e = Assert.Throws<DataFileException>(() => LevelLoader.Parse(File, root.ToJsonString()));
        Assert.Contains($"'{list}': expected at most {max} entries, found {max + 1}", e.Message);
    }

    /// <summary>
    /// The cases are a high half alone, a low half alone, and a high half followed by an ordinary
    /// letter. The doubled backslash keeps them as escapes for the JSON reader to decode.
    /// </summary>
    [Theory]
    [InlineData("\\uD800")]
    [InlineData("\\uDC00")]
    [InlineData("abc\\uDBFFx")]
    public void TextWithALoneSurrogateIsRefused(string escape)
    {
        // Depends on the name being spelled exactly so in Valid; otherwise nothing is replaced and
        // no exception comes.
        var json = Valid.Replace("\"Test Level\"", $"\"{escape}\"", StringComparison.Ordinal);
        var e = Assert.Throws<DataFileException>(() => LevelLoader.Parse(File, json));
        Assert.Contains("'name': expected a text of valid characters", e.Message);
    }

    [Fact]
    public void EveryShippedLevelLoads()
    {
        var names = new HashSet<string>();
        for (var i = LevelSceneList.FirstLevel; i < LevelSceneList.FirstLevel + LevelSceneList.Count; i++)
        {
            var level = LevelLoader.Load(i);
            // Add returns false for a name already in the set, so the second level using it is the
            // one reported.
            Assert.True(names.Add(level.Name), $"level {i}: the name '{level.Name}' is used twice");
            Assert.True(level.Coins > 0, $"level {i} pays no coins");
        }
    }

    /// <summary>Applies one "path=value" change (value "-" removes the field) to a JSON text.</summary>
    private static string Damage(string json, string change)
    {
        var root = JsonNode.Parse(json)!;
        // Splits at the first '=' only, and just the path is later split at dots, so a value such
        // as 0.15 stays whole.
        var (path, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
        var steps = path.Split('.');
        var node = root;
        // Walks to the holder of the last step. For "hazards[1].amplitude=-" it stops at the
        // second hazard, and amplitude is then removed from it.
        for (var i = 0; i < steps.Length - 1; i++) node = Step(node, steps[i]);
        var last = steps[^1];
        // A path ending in an index, such as "pieces[1]={...}", replaces the whole entry. The
        // value is always parsed as JSON here, so "-" works only for named fields.
        if (last.EndsWith(']'))
        {
            node = Step(node, last[..last.IndexOf('[')]);
            var index = int.Parse(last[(last.IndexOf('[') + 1)..^1]);
            node!.AsArray()[index] = JsonNode.Parse(value);
        }
        else if (value == "-") node!.AsObject().Remove(last);
        else node![last] = JsonNode.Parse(value);
        return root.ToJsonString();
    }

    /// <summary>
    /// Follows one step, either a plain field or a field with a single index: "pieces[1]" gives the
    /// second entry of pieces. The field has to exist already, as nothing is created on the way.
    /// </summary>
    private static JsonNode Step(JsonNode node, string step)
    {
        if (!step.EndsWith(']')) return node[step]!;
        var name = step[..step.IndexOf('[')];
        var index = int.Parse(step[(step.IndexOf('[') + 1)..^1]);
        return node[name]![index]!;
    }
}
