/*
 * Wraps one JSON object with its file name and its dotted path from the root, so that readers can
 * check a field and say exactly where it went wrong. Load reads a file's text and hands it to
 * Parse, which returns the root; Object and Objects then step down, giving each child a longer
 * path. A field set to null counts as missing, and a failed check throws DataFileException, which
 * CameraPresetLoader.LoadOrFallback catches to use its built-in view. Nothing changes after
 * construction, so fields may be read in any order or more than once. Fields that no caller asks
 * for go unreported.
 */
using System.Globalization;
using System.Text.Json;
using Kestro.Engine;

namespace Kestro.Content.Data;

/// <summary>One JSON object of a data file, read field by field with checks; every failure names the file, the field's
/// path and what was expected.</summary>
public readonly struct DataObject
{
    private readonly JsonElement _element;

    private DataObject(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        _element = element;
    }

    public string File { get; }
    public string Path { get; }

    /// <summary>Parses <paramref name="json"/> from <paramref name="file"/>; its root must be an object.</summary>
    public static DataObject Parse(string file, string json)
    {
        JsonDocument doc;
        // Comments are skipped and a comma after the last entry is accepted, so [1, 2,] reads as
        // two numbers.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new DataFileException($"{file}: not valid JSON ({e.Message})"); }
        // The clone has its own memory. Without it, the root and the children taken from it would
        // stop working once the document is disposed on the next line.
        var root = doc.RootElement.Clone();
        doc.Dispose();
        if (root.ValueKind != JsonValueKind.Object) throw new DataFileException($"{file}: expected a JSON object at the top, found {Describe(root)}");
        return new DataObject(file, "", root);
    }

    /// <summary>Data files are a few kilobytes; anything far larger is not one of ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static DataObject Load(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            // The size is checked before the text is read, so an oversized file is not pulled into
            // memory. This exception is not an IOException, so the filter below lets it through
            // unchanged. A missing file skips the check and fails in ReadAllText, which the filter
            // turns into "cannot be read".
            if (info.Exists && info.Length > MaxFileBytes) throw new DataFileException($"{path}: the file is {info.Length} bytes, more than the {MaxFileBytes} a data file may hold");
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new DataFileException($"{path}: cannot be read ({e.Message})"); }
        return Parse(path, text);
    }

    /// <summary>
    /// Null counts as absent: "large": null gives a camera preset no large pose, just as leaving
    /// the field out does.
    /// </summary>
    public bool Has(string name) => _element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw o.Error(...)".
    /// CameraPresetLoader uses it too, for rules that span two fields.
    /// </summary>
    public DataFileException Error(string field, string expected, string found) =>
        new($"{File}: field '{Join(field)}': expected {expected}, found {found}");

    public float Float(string name, float min = float.MinValue, float max = float.MaxValue)
    {
        var v = Required(name);
        // The kind is tested first because TryGetSingle throws on an element that is not a number.
        // The finite test catches a number too large for a float, such as 1e999, which can parse
        // as infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw Error(name, "a number", Describe(v));
        if (f < min || f > max) throw Error(name, $"a number from {Fmt(min)} to {Fmt(max)}", Fmt(f));
        return f;
    }

    /// <summary>
    /// The argument count picks the overload: two numbers after the name are the limits of a
    /// required field, three are a fallback and then the limits. The fallback is returned without a
    /// range check.
    /// </summary>
    public float Float(string name, float fallback, float min, float max) => Has(name) ? Float(name, min, max) : fallback;

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var v = Required(name);
        // A number with a fraction, such as 2.5, or one beyond the int range fails here and is not
        // rounded.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Error(name, "a whole number", Describe(v));
        if (i < min || i > max) throw Error(name, $"a whole number from {min} to {max}", i.ToString(CultureInfo.InvariantCulture));
        return i;
    }

    public int Int(string name, int fallback, int min, int max) => Has(name) ? Int(name, min, max) : fallback;

    public bool Bool(string name, bool fallback = false)
    {
        if (!Has(name)) return fallback;
        var v = Required(name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(name, "true or false", Describe(v)),
        };
    }

    public string String(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.String) throw Error(name, "a non-empty text", Describe(v));
        var text = TextOf(v) ?? throw Error(name, "a text of valid characters", $"a text with a broken \\u escape ({v.GetRawText()})");
        // Blank text is refused, but accepted text is returned untrimmed.
        if (string.IsNullOrWhiteSpace(text)) throw Error(name, "a non-empty text", Describe(v));
        return text;
    }

    /// <summary>A string's text, or null when its escapes do not make valid UTF-16 (a lone surrogate such as \uD800).</summary>
    private static string? TextOf(JsonElement v)
    {
        try { return v.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>
    /// The fallback covers only a missing or null field; a blank text still throws.
    /// </summary>
    public string String(string name, string fallback) => Has(name) ? String(name) : fallback;

    public DataObject Object(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Object) throw Error(name, "an object", Describe(v));
        return new DataObject(File, Join(name), v);
    }

    /// <summary>A list of objects, each read with its index in the error path ("routes[2].waypoints[0]").</summary>
    public DataObject[] Objects(string name, int minCount = 0, int maxCount = int.MaxValue)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array) throw Error(name, "a list of objects", Describe(v));
        if (v.GetArrayLength() > maxCount) throw Error(name, $"at most {maxCount} entries", $"{v.GetArrayLength()}");
        var result = new DataObject[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw Error($"{name}[{i}]", "an object", Describe(item));
            result[i] = new DataObject(File, Join($"{name}[{i}]"), item);
            i++;
        }
        // Checked after the entries, so a bad entry is reported before a short list.
        if (result.Length < minCount) throw Error(name, $"at least {minCount} entries", $"{result.Length}");
        return result;
    }

    public Vector3 Vector3(string name)
    {
        var values = Floats(name);
        if (values.Length != 3) throw Error(name, "three numbers [x, y, z]", $"{values.Length} numbers");
        return new Vector3(values[0], values[1], values[2]);
    }

    public float[] Floats(string name, int minCount = 0)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array) throw Error(name, "a list of numbers", Describe(v));
        var result = new float[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f)) throw Error($"{name}[{i}]", "a number", Describe(item));
            result[i++] = f;
        }
        if (result.Length < minCount) throw Error(name, $"at least {minCount} numbers", $"{result.Length}");
        return result;
    }

    /// <summary>A designer curve written as a list of [x, y] points with rising x.</summary>
    public Curve Curve(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < 1) throw Error(name, "a list of [x, y] points", Describe(v));
        var points = new (float, float)[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2
                || !item[0].TryGetSingle(out var x) || !item[1].TryGetSingle(out var y) || !float.IsFinite(x) || !float.IsFinite(y))
                throw Error($"{name}[{i}]", "a point [x, y] of two numbers", Describe(item));
            // Equal x values fail too: [0, 1], [5, 2], [5, 3] stops at entry 2 with "x above 5,
            // found 5".
            if (i > 0 && x <= points[i - 1].Item1) throw Error($"{name}[{i}]", $"x above {Fmt(points[i - 1].Item1)}", Fmt(x));
            points[i++] = (x, y);
        }
        // Qualified because plain Curve means this method here.
        return Engine.Curve.Smooth(points);
    }

    private JsonElement Required(string name)
    {
        if (!_element.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            throw new DataFileException($"{File}: field '{Join(name)}' is missing");
        return v;
    }

    /// <summary>
    /// At the root "small" stays "small"; inside that object "position" becomes "small.position".
    /// </summary>
    private string Join(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    /// <summary>
    /// Three decimals at most and a point in every culture. Only messages are rounded; range checks
    /// compare the full value.
    /// </summary>
    private static string Fmt(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Long texts are cut in messages, so a damaged file cannot flood the log.</summary>
    private static string Shorten(string text) => text.Length <= MaxQuoted ? text : text[..MaxQuoted] + "…";

    private const int MaxQuoted = 80;

    /// <summary>
    /// Supplies the "found" part of messages. "nothing" is what a null inside a list gets, since
    /// Required already turns away a null field.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => TextOf(v) is { } text ? $"the text \"{Shorten(text)}\"" : $"the text {Shorten(v.GetRawText())}",
        JsonValueKind.Number => Shorten(v.GetRawText()),
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => $"a list of {v.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
