using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Kestro.Engine;

/// <summary>The player's progress: 32-bit integers under text keys, written through to one JSON file.
/// Every change replaces the file atomically (temporary file, flush to disk, rename), so a crash at any moment
/// leaves the old or the new file, never a torn one. A damaged file is moved aside for the player, a warning names
/// it, and the game goes on from the values that could be read (or from defaults).</summary>
public sealed class ProgressStore
{
    public const string FileName = "progress.json";
    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private bool _writeFailedLogged;
    // Set when a damaged file could not be moved aside: saving over it would destroy what the player had.
    private bool _memoryOnly;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _writer;
    private List<string>? _sortedKeys;
    private string? _tempPath;
    private bool _folderReady;

    /// <summary>A store kept in <paramref name="filePath"/>; null keeps it in memory only (tests, no data folder).</summary>
    public ProgressStore(string? filePath, Log? log = null)
    {
        FilePath = filePath is null ? null : System.IO.Path.GetFullPath(filePath);
        _log = log;
        if (FilePath is not null) Load();
    }

    /// <summary>The store for a data folder (its <see cref="FileName"/>), or in memory when there is none.</summary>
    public static ProgressStore ForDataDirectory(string? dataDirectory, Log? log = null) =>
        new(dataDirectory is null ? null : System.IO.Path.Combine(dataDirectory, FileName), log);

    public string? FilePath { get; }
    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Where the last damaged file was moved, if one was found at start.</summary>
    public string? MovedAsidePath { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores a value and writes the file, unless the value is already stored.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old))
        {
            if (old == value) return;
        }
        else _sortedKeys = null;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _sortedKeys = null;
        Save();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _sortedKeys = null;
        Save();
    }

    /// <summary>Writes the whole store now. A failed write is logged once and the values stay in memory.
    /// Buffers, the sorted keys and the paths are kept between saves, so a save that changes a value allocates
    /// next to nothing (a game may save every second).</summary>
    public void Save()
    {
        if (FilePath is null || _memoryOnly) return;
        _tempPath ??= FilePath + TempSuffix;
        // A second try makes the folder again, in case it was taken away since the last save.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (!_folderReady)
                {
                    Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
                    _folderReady = true;
                }
                AtomicFile.Replace(FilePath, _tempPath, Serialize());
                _writeFailedLogged = false;
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var retry = _folderReady && attempt == 0;
                _folderReady = false;
                if (retry) continue;
                if (!_writeFailedLogged) _log?.Warning($"Cannot save progress to {FilePath}: {e.Message}; progress is kept in memory");
                _writeFailedLogged = true;
                return;
            }
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        if (_sortedKeys is null)
        {
            // Sorted keys keep the file stable and easy to read; they change only when a key comes or goes.
            _sortedKeys = new List<string>(_values.Keys);
            _sortedKeys.Sort(StringComparer.Ordinal);
        }
        _buffer.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        else _writer.Reset(_buffer);
        _writer.WriteStartObject();
        for (var i = 0; i < _sortedKeys.Count; i++) _writer.WriteNumber(_sortedKeys[i], _values[_sortedKeys[i]]);
        _writer.WriteEndObject();
        _writer.Flush();
        return _buffer.WrittenSpan;
    }

    private void Load()
    {
        var path = FilePath!;
        // A temporary file is what a crash mid-write leaves; the real file is still whole.
        TryDelete(path + TempSuffix);
        if (!File.Exists(path)) return;

        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"it cannot be read ({e.Message})", keepOriginalInPlace: false);
            return;
        }

        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e)
        {
            SetAside(path, $"it is not valid JSON ({e.Message})", keepOriginalInPlace: false);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, $"it holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()} where an object of integers was expected", keepOriginalInPlace: false);
                return;
            }
            var bad = new StringBuilder();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) _values[p.Name] = v;
                else bad.Append(bad.Length == 0 ? "" : ", ").Append('"').Append(p.Name).Append('"');
            }
            if (bad.Length == 0) return;
            // Keep the readable values; the original goes aside so nothing the player had is lost.
            SetAside(path, $"the keys {bad} do not hold 32-bit integers and were dropped", keepOriginalInPlace: true);
            Save();
        }
    }

    /// <summary>Keeps the damaged file for the player: moved away when nothing of it is usable, copied when some
    /// values were read. If that fails the store stops saving, so the file is never overwritten.</summary>
    private void SetAside(string path, string reason, bool keepOriginalInPlace)
    {
        var aside = AsidePath(path);
        try
        {
            if (keepOriginalInPlace) File.Copy(path, aside);
            else File.Move(path, aside);
            MovedAsidePath = aside;
            _log?.Warning(keepOriginalInPlace
                ? $"Progress file {path} is partly damaged: {reason}. The original was kept as {aside}"
                : $"Progress file {path} is damaged: {reason}. It was moved to {aside}; starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _memoryOnly = true;
            _log?.Warning($"Progress file {path} is damaged: {reason}, and it cannot be kept aside ({e.Message}); progress stays in memory and the file is left as it is");
        }
    }

    private static string AsidePath(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        return aside;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
