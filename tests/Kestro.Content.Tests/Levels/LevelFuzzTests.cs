/*
 * Stresses the level reader and the world builder from two sides. The first test damages shipped
 * level texts with a seeded generator, sorts the results into refused and accepted, and then
 * builds the accepted ones in one shared headless host. The second writes levels that sit at the
 * reader's limits, builds them and runs a live frame. The mutation helpers work either on the raw
 * text, for damage that is no longer JSON, or on a parsed tree that is written out again.
 * Exceptions inside a scene's build are caught and kept, so that they can be reported with the
 * level that caused them.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestro.Content.Data;
using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>Seeded mutations of the shipped levels go through the reader and, when it accepts them, through the
/// builder: the reader either refuses a file with a message naming it, or the builder makes the level. Nothing else
/// may happen: no other exception, no runaway memory.</summary>
public class LevelFuzzTests
{
    /// <summary>
    /// With the same level files, the fixed seed repeats the same choices, so the "#n" in a fault
    /// leads back to one mutation. Adding, removing or reordering a draw from the generator changes
    /// the mutations after it.
    /// </summary>
    private const int Seed = 2512;
    private const int Mutations = 2500;
    /// <summary>Building what the reader accepts is the slow half; enough distinct accepted files say what is needed.</summary>
    private const int MaxBuilds = 60;
    /// <summary>A shipped level allocates a few tens of megabytes to build; a level that escapes the limits takes gigabytes.</summary>
    private const long MaxBuildBytes = 1L << 30;

    /// <summary>
    /// Kept as text so that each number reaches the reader as spelled here. 1e39 overflows a float,
    /// 1e-46 rounds to zero in one, and 2147483648 is one more than an int holds.
    /// </summary>
    private static readonly string[] HugeNumbers =
    {
        "1e39", "-1e39", "1e308", "-1e308", "3.4028236e38", "1e-46", "0", "-0", "-1", "4999", "5000", "4501", "1e9", "2147483648",
        "-2147483649", "0.0001", "8.01", "5", "359.99", "360", "1000000", "4400", "2500",
    };

    /// <summary>
    /// Each entry must itself be valid JSON, because ReplaceValue parses it before putting it into
    /// the tree.
    /// </summary>
    private static readonly string[] WrongTypes = { "\"text\"", "[]", "[1, 2]", "{}", "true", "null", "\"\"", "[[1]]" };

    /// <summary>
    /// These are the characters of an escape, backslash included, and not the characters it would
    /// stand for. They are spliced into the raw text, since a JSON parser would stop at the
    /// malformed ones.
    /// </summary>
    private static readonly string[] BadEscapes = { "\\uD800", "\\uDFFF", "\\uD83D", "\\uDC00x", "\\u12", "\\x41", "\\", "\\uZZZZ" };

    [Fact]
    public void EveryMutatedLevelIsRefusedByNameOrBuilds()
    {
        var shipped = new List<(string File, string Text)>();
        for (var i = LevelSceneList.FirstLevel; i < LevelSceneList.FirstLevel + LevelSceneList.Count; i++)
        {
            var file = LevelLoader.FileFor(i);
            shipped.Add((file, File.ReadAllText(file)));
        }
        var random = new Random(Seed);
        var faults = new List<string>();
        var accepted = new List<(string What, LevelData Level)>();
        var refused = 0;
        for (var n = 0; n < Mutations; n++)
        {
            var (file, text) = shipped[random.Next(shipped.Count)];
            var (what, mutated) = Mutate(text, random);
            try
            {
                var level = LevelLoader.Parse(file, mutated);
                // A mutation can leave the text as it was, for example when a character is
                // replaced by itself; such a text would use up a build without testing anything.
                // Once the list is full, later mutations are still read but not built.
                if (accepted.Count < MaxBuilds && !mutated.Equals(text, StringComparison.Ordinal)) accepted.Add(($"#{n} {what}", level));
            }
            catch (DataFileException e)
            {
                refused++;
                // The message has to begin with the path handed to Parse, not merely contain it.
                if (!e.Message.StartsWith(file, StringComparison.Ordinal)) faults.Add($"#{n} {what}: the message does not name the file: {e.Message}");
            }
            catch (Exception e) { faults.Add($"#{n} {what}: the reader threw {e.GetType().Name}: {e.Message}"); }
        }
        // These two checks guard the test itself: more than 625 of the 2500 mutations must be
        // refused and at least 30 accepted, or one of the two halves would hardly be exercised.
        Assert.True(refused > Mutations / 4, $"only {refused} of {Mutations} mutations were refused; the mutations are too gentle");
        Assert.True(accepted.Count >= MaxBuilds / 2, $"only {accepted.Count} mutations were accepted");

        using var testHost = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = 0.02f });
        var host = testHost.Host;
        host.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) faults.Add($"logged error: {line}"); };
        foreach (var (what, level) in accepted)
        {
            // This counter only grows and covers this thread alone, so the difference is
            // everything the build allocated here, including what was collected meanwhile, not the
            // memory still in use.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Exception? failure = null;
            // The scene is registered under the same name on each pass, and the loop relies on the
            // load below running the newest definition. The build's exception is carried out
            // through the captured variable.
            host.Scenes.AddExtra(new SceneDefinition("fuzz", ctx =>
            {
                try
                {
                    var (road, _) = LevelBuilder.BuildWorld(ctx, level);
                    LevelBuilder.PlayerRoute(level, road);
                }
                catch (Exception e) { failure = e; }
                // Only the building is under test; an empty scene activates at once.
                ctx.Discard();
            }));
            host.Scenes.LoadNow("fuzz");
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (failure is not null) faults.Add($"{what}: the reader accepted it but the builder threw {failure.GetType().Name}: {failure.Message}");
            if (used > MaxBuildBytes) faults.Add($"{what}: building allocated {used / (1 << 20)} MiB");
        }
        // Faults are gathered over the whole run and only the first 20 are shown, so one common
        // cause does not bury the message.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    public static TheoryData<string, string> LargestLevels => new()
    {
        // what is at its limit, and the pieces (the rest of the level is the same)
        { "one straight as long and as high as a road may be", Repeat(1, "{ \"type\": \"straight\", \"length\": 4499, \"width\": 30, \"grade\": 0.0132 }") },
        { "the most pieces, every one the tightest bend a narrow road allows", Repeat(LevelLoader.MaxPieces / 2, "{ \"type\": \"arc\", \"radius\": 5.01, \"angle\": 90, \"turn\": \"left\", \"width\": 4, \"grade\": 0.35 }, { \"type\": \"arc\", \"radius\": 5.01, \"angle\": 90, \"turn\": \"right\", \"width\": 4, \"grade\": -0.35 }") },
        { "the most pieces, alternating width, surface and deck", Repeat(LevelLoader.MaxPieces / 4, "{ \"type\": \"straight\", \"length\": 11, \"width\": 4, \"raised\": true, \"grade\": 0.35 }, { \"type\": \"arc\", \"radius\": 18.01, \"angle\": 30, \"turn\": \"right\", \"width\": 30, \"surface\": \"ice\" }, { \"type\": \"straight\", \"length\": 11, \"width\": 4, \"raised\": true, \"grade\": -0.35 }, { \"type\": \"arc\", \"radius\": 18.01, \"angle\": 30, \"turn\": \"left\", \"width\": 30, \"surface\": \"sand\" }") },
        { "the widest bend of the longest road", Repeat(1, "{ \"type\": \"arc\", \"radius\": 4499, \"angle\": 57, \"turn\": \"right\", \"width\": 30 }") },
    };

    [Theory]
    [MemberData(nameof(LargestLevels))]
    public void TheLargestLevelsTheReaderAcceptsBuild(string what, string pieces)
    {
        // One text serves platforms, obstacles and hazards alike, so it carries the fields of a
        // moving box for all three.
        var items = Repeat(LevelLoader.MaxItems, "{ \"distance\": 10, \"lateral\": 0, \"lift\": 0, \"size\": [200, 200, 200], \"axis\": [1, 1, 1], \"amplitude\": 200, \"period\": 0.2, \"phase\": 0 }");
        var ramps = Repeat(LevelLoader.MaxItems, "{ \"distance\": 10, \"lateral\": 0, \"length\": 60, \"height\": 5, \"width\": 30 }");
        // With two dollar signs only doubled braces insert a value; the single ones are plain
        // JSON.
        var json = $$"""
        { "name": "Limits", "coins": 100, "props": { "kind": "towers", "density": 50 },
          "start": { "distance": 0 }, "finish": { "distance": 30, "size": [200, 200, 200] },
          "pieces": [ {{pieces}} ], "ramps": [ {{ramps}} ], "platforms": [ {{items}} ], "obstacles": [ {{items}} ], "hazards": [ {{items}} ] }
        """;
        var level = LevelLoader.Parse("levels/99-limits.json", json);
        using var testHost = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = 0.02f });
        var host = testHost.Host;
        // The world's own components look up the game's settings and advert units.
        GameContent.Register(host);
        var errors = new List<string>();
        host.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        Exception? failure = null;
        var vertices = 0;
        // Unlike the fuzz scene this one is not discarded, so it goes live and the frame run after
        // the load works on the built objects.
        host.Scenes.AddExtra(new SceneDefinition("limits", ctx =>
        {
            try
            {
                var (road, _) = LevelBuilder.BuildWorld(ctx, level);
                LevelBuilder.PlayerRoute(level, road);
                // Keeps the vertex count of the largest single mesh, inactive objects included,
                // because the limit applies to each mesh and not to their sum.
                foreach (var root in ctx.Roots)
                    foreach (var filter in root.GetComponentsInChildren<MeshFilter>(true))
                        vertices = Math.Max(vertices, filter.Mesh?.VertexCount ?? 0);
            }
            catch (Exception e) { failure = e; }
        }));
        host.Scenes.LoadNow("limits");
        // Live: colliders made, hooks run, physics stepped.
        testHost.RunFrame(0.02f);
        // Runs before the checks so that errors logged while the objects are destroyed are in the
        // list too.
        LevelHost.TearDown(testHost);
        Assert.True(failure is null, $"{what}: {failure}");
        // The lower bound of 1 fails the test if the build left no mesh with vertices at all.
        Assert.InRange(vertices, 1, Mesh.MaxVertices);
        Assert.Empty(errors);
    }

    private static string Repeat(int count, string item) => string.Join(", ", Enumerable.Repeat(item, count));

    /// <summary>One seeded change to a level's text, and what it was.</summary>
    private static (string What, string Text) Mutate(string text, Random random)
    {
        // Seven equally likely kinds: 0 to 5 have their own case, and 6 falls to the default.
        switch (random.Next(7))
        {
            case 0:
                // The cut lies between 0 and the length less one, so at least the last character
                // is lost and a cut at 0 leaves an empty text.
                var cut = random.Next(text.Length);
                return ($"cut at {cut}", text[..cut]);
            case 1:
                return ReplaceValue(text, random, HugeNumbers[random.Next(HugeNumbers.Length)], numbersOnly: true);
            case 2:
                return ReplaceValue(text, random, WrongTypes[random.Next(WrongTypes.Length)], numbersOnly: false);
            case 3:
                return BadEscape(text, random);
            case 4:
                return HugeCount(text, random);
            case 5:
                return RemoveField(text, random);
            default:
                var at = random.Next(text.Length);
                // The upper bound is exclusive, which gives the printable ASCII characters 32 to
                // 126. One character is overwritten, so the length stays the same.
                var c = (char)random.Next(32, 127);
                return ($"'{c}' at {at}", text[..at] + c + text[(at + 1)..]);
        }
    }

    /// <summary>
    /// Comments in a level file would make the parser throw by default. Skipping them also means
    /// that texts written back from the tree have none.
    /// </summary>
    private static JsonNode Parse(string text) =>
        JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;

    /// <summary>Every value in the tree with the node that holds it and its key or index.</summary>
    private static List<(JsonNode Parent, string? Key, int Index, JsonNode? Value)> Values(JsonNode root)
    {
        // A parent is listed before its children. For {"size": [16, 6]} the entries are the root
        // with key "size" and index -1, then the array with a null key and indexes 0 and 1. The
        // root has no holder and is not listed.
        var list = new List<(JsonNode, string?, int, JsonNode?)>();
        void Walk(JsonNode node)
        {
            if (node is JsonObject o)
                foreach (var (k, v) in o.ToList()) { list.Add((o, k, -1, v)); if (v is not null) Walk(v); }
            else if (node is JsonArray a)
                for (var i = 0; i < a.Count; i++) { list.Add((a, null, i, a[i])); if (a[i] is { } v) Walk(v); }
        }
        Walk(root);
        return list;
    }

    private static (string, string) ReplaceValue(string text, Random random, string value, bool numbersOnly)
    {
        var root = Parse(text);
        var all = Values(root);
        // A number swapped for a number keeps the type right, so the reader's range checks are
        // reached. The text must hold at least one candidate, as picking from an empty list
        // throws.
        var candidates = numbersOnly ? all.FindAll(v => v.Value is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number) : all;
        var (parent, key, index, _) = candidates[random.Next(candidates.Count)];
        // Parsing "null" gives a null reference, and assigning that writes a JSON null; the field
        // stays in place.
        var replacement = JsonNode.Parse(value);
        if (key is not null) parent[key] = replacement;
        else parent.AsArray()[index] = replacement;
        return ($"{key ?? index.ToString(CultureInfo.InvariantCulture)} = {value}", root.ToJsonString());
    }

    /// <summary>A broken escape written into a text value (the JSON writer would refuse to write one).</summary>
    private static (string, string) BadEscape(string text, Random random)
    {
        // Matches quoted values after a colon that contain no backslash; group 1 is the text
        // between the quotes. Field names and strings inside arrays are not matched.
        var values = System.Text.RegularExpressions.Regex.Matches(text, ":\\s*\"([^\"\\\\]*)\"");
        var escape = BadEscapes[random.Next(BadEscapes.Length)];
        if (values.Count == 0) return ("no text", text);
        var value = values[random.Next(values.Count)].Groups[1];
        // The extra 1 allows a spot right before the closing quote, where a lone backslash escapes
        // the quote and leaves the string open.
        var at = value.Index + random.Next(value.Length + 1);
        return ($"escape {escape} in \"{value.Value}\"", text[..at] + escape + text[at..]);
    }

    /// <summary>A list grown far past what a level holds, or one entry copied many times.</summary>
    private static (string, string) HugeCount(string text, Random random)
    {
        var root = Parse(text);
        var lists = new[] { "pieces", "ramps", "platforms", "obstacles", "hazards" };
        var name = lists[random.Next(lists.Length)];
        var source = root["pieces"]!.AsArray();
        var list = root[name] as JsonArray ?? new JsonArray();
        // A missing or empty list is filled with copies of the first piece, so ramps, for
        // instance, may receive entries of the wrong shape.
        var template = list.Count > 0 ? list[0]!.ToJsonString() : source[0]!.ToJsonString();
        // Half of the draws give 150 to 259 entries and the other half 1000 to 2999, as the upper
        // bounds are exclusive.
        var count = random.Next(2) == 0 ? random.Next(150, 260) : random.Next(1000, 3000);
        var grown = new JsonArray();
        // The template is parsed anew for each entry because a JsonNode can have only one parent.
        for (var i = 0; i < count; i++) grown.Add(JsonNode.Parse(template));
        root[name] = grown;
        return ($"{count} {name}", root.ToJsonString());
    }

    private static (string, string) RemoveField(string text, Random random)
    {
        var root = Parse(text);
        // Only object fields have a key, at whatever depth they sit; array entries are left out,
        // which also makes AsObject below valid.
        var fields = Values(root).FindAll(v => v.Key is not null);
        var (parent, key, _, _) = fields[random.Next(fields.Count)];
        parent.AsObject().Remove(key!);
        return ($"without {key}", root.ToJsonString());
    }
}
