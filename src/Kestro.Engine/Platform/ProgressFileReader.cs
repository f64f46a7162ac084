using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestro.Engine;

/// <summary>Reads a progress file as leniently as a hand-edited file deserves: a byte-order mark, comments and trailing
/// commas are fine, every key that holds a whole number is kept (even when the file breaks off further on), and what
/// could not be kept is listed for the warning.</summary>
internal static class ProgressFileReader
{
    public sealed class Result
    {
        public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);
        /// <summary>Why the file is not a clean save; empty when it is one.</summary>
        public List<string> Problems { get; } = new();
        /// <summary>Whether the file was one JSON object from start to end.</summary>
        public bool WholeObject { get; set; }
    }

    private static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static Result Read(byte[] bytes)
    {
        var result = new Result();
        var utf8 = ToUtf8(bytes);
        if (utf8.IsEmpty || IsBlank(utf8.Span))
        {
            result.Problems.Add("it is empty");
            return result;
        }
        var dropped = new List<string>();
        var duplicates = new List<string>();
        var reader = new Utf8JsonReader(utf8.Span, Options);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                result.Problems.Add($"it holds a JSON {Describe(reader.TokenType)} where an object of integers was expected");
                return result;
            }
            while (true)
            {
                if (!reader.Read()) throw new JsonException("the file ends inside the object");
                if (reader.TokenType == JsonTokenType.EndObject) break;
                var key = ReadText(ref reader);
                reader.Read();
                // A number that runs to the very end of the file may have been cut short ("12" of "1234").
                var whole = reader.TokenType != JsonTokenType.Number || reader.BytesConsumed < utf8.Length;
                if (key is not null && whole && TryWholeNumber(ref reader, out var value))
                {
                    if (result.Values.ContainsKey(key) && !duplicates.Contains(key)) duplicates.Add(key);
                    result.Values[key] = value;
                }
                else if (whole)
                {
                    dropped.Add(key is null ? "(a key that is not valid text)" : Quote(key));
                    reader.Skip();
                }
            }
            if (reader.Read()) throw new JsonException("there is more after the object's end");
            result.WholeObject = true;
        }
        catch (JsonException e)
        {
            result.Problems.Add(result.Values.Count == 0
                ? $"it is not valid JSON ({e.Message})"
                : $"it is not valid JSON after {result.Values.Count} readable keys ({e.Message}); those were kept");
        }
        if (dropped.Count > 0) result.Problems.Add($"the keys {string.Join(", ", dropped)} do not hold 32-bit integers and were dropped");
        if (duplicates.Count > 0)
            result.Problems.Add($"the keys {string.Join(", ", duplicates.ConvertAll(Quote))} appear more than once; the last value of each was kept");
        return result;
    }

    /// <summary>An integer, a whole number written as a decimal (12.0, 1e3) or an integer in quotes, within 32 bits.</summary>
    private static bool TryWholeNumber(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out value)) return true;
                if (reader.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue)
                {
                    value = (int)d;
                    return true;
                }
                return false;
            case JsonTokenType.String:
                var text = ReadText(ref reader);
                return text is not null && int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    /// <summary>The text of a string or key token, or null when it is not valid text (a lone surrogate escape).</summary>
    private static string? ReadText(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>UTF-8 without a byte-order mark; UTF-16 files (with their mark) are converted.</summary>
    private static ReadOnlyMemory<byte> ToUtf8(byte[] bytes)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) return bytes.AsMemory(3);
        if (bytes.Length >= 2 && (bytes[0], bytes[1]) is (0xFF, 0xFE) or (0xFE, 0xFF))
        {
            var encoding = bytes[0] == 0xFF ? Encoding.Unicode : Encoding.BigEndianUnicode;
            return Encoding.UTF8.GetBytes(encoding.GetString(bytes, 2, bytes.Length - 2));
        }
        return bytes;
    }

    private static bool IsBlank(ReadOnlySpan<byte> s)
    {
        foreach (var b in s) if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    private static string Quote(string key) => $"\"{key}\"";

    private static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.StartArray => "array",
        JsonTokenType.String => "string",
        JsonTokenType.Number => "number",
        JsonTokenType.True or JsonTokenType.False => "boolean",
        JsonTokenType.Null => "null",
        _ => "value",
    };
}
