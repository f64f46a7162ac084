using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Kestro.Engine;

/// <summary>The player's progress: 32-bit integers under text keys, written through to one JSON file.
/// Every change replaces the file atomically (temporary file, flush to disk, rename), so a crash at any moment
/// leaves the old or the new file, never a torn one. A hand-edited file is read leniently (see
/// <see cref="ProgressFileReader"/>); a damaged one is moved or copied aside for the player, a warning names it, and the
/// game goes on from the values that could be read (or from defaults). A save that fails keeps the progress in memory
/// and tells the player on screen, once, until saving works again.</summary>
public sealed class ProgressStore
{
    public const string FileName = "progress.json";
    private const string TempSuffix = ".tmp";
    /// <summary>A save holds a few dozen keys; anything far larger is not one.</summary>
    private const int MaxFileBytes = 1 << 20;
    /// <summary>Key of the on-screen notice while progress cannot be saved.</summary>
    public const string SaveNoticeKey = "progress-not-saved";

    // Room for every key a full game stores, so a key that first appears mid-level (a level passed, a coin balance)
    // grows neither the table, the sorted list nor the file's buffer.
    private const int KeyRoom = 256;
    private const int BufferRoom = 16 * 1024;
    private readonly Dictionary<string, int> _values = new(KeyRoom, StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly PlayerNotices? _notices;
    private bool _writeFailedLogged;
    // Set when a damaged file could not be moved aside: saving over it would destroy what the player had.
    private bool _memoryOnly;
    private readonly ArrayBufferWriter<byte> _buffer = new(BufferRoom);
    private Utf8JsonWriter? _writer;
    private List<string>? _sortedKeys;
    private string? _tempPath;
    private bool _folderReady;

    /// <summary>A store kept in <paramref name="filePath"/>; null keeps it in memory only (tests, no data folder).</summary>
    public ProgressStore(string? filePath, Log? log = null, PlayerNotices? notices = null)
    {
        FilePath = filePath is null ? null : System.IO.Path.GetFullPath(filePath);
        _log = log;
        _notices = notices;
        if (FilePath is not null)
        {
            Load();
            // The JSON writer builds its escaping tables on first use; writing the store to the buffer once here
            // keeps that out of the first coin picked up mid-level, as does naming the temporary file and looking for
            // the folder now.
            Serialize();
            _tempPath = FilePath + TempSuffix;
            _folderReady = Directory.Exists(System.IO.Path.GetDirectoryName(FilePath));
        }
    }

    /// <summary>The store for a data folder (its <see cref="FileName"/>), or in memory when there is none.</summary>
    public static ProgressStore ForDataDirectory(string? dataDirectory, Log? log = null, PlayerNotices? notices = null) =>
        new(dataDirectory is null ? null : System.IO.Path.Combine(dataDirectory, FileName), log, notices);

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
        else InsertSortedKey(key);
        _values[key] = value;
        Save();
    }

    // A new key joins the sorted list where it belongs, in place, instead of the list being made again.
    private void InsertSortedKey(string key)
    {
        if (_sortedKeys is null) return;
        var at = _sortedKeys.BinarySearch(key, StringComparer.Ordinal);
        _sortedKeys.Insert(at < 0 ? ~at : at, key);
    }

    /// <summary>Replaces a stored value the game cannot use with <paramref name="value"/>, with a warning naming the key,
    /// both values and <paramref name="why"/>.</summary>
    public void Replace(string key, int value, string why)
    {
        var old = GetInt(key);
        _log?.Warning($"Progress key \"{key}\" held {old}, which the game cannot use ({why}); it now reads {value}");
        SetInt(key, value);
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
                if (_writeFailedLogged)
                {
                    _log?.Info($"Progress is saved to {FilePath} again");
                    _notices?.Clear(SaveNoticeKey);
                }
                _writeFailedLogged = false;
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var retry = _folderReady && attempt == 0;
                _folderReady = false;
                if (retry) continue;
                // A half-written temporary file only takes space a full disk does not have.
                TryDelete(_tempPath);
                if (_writeFailedLogged) return;
                _writeFailedLogged = true;
                _log?.Warning($"Cannot save progress to {FilePath}: {e.Message}; progress is kept in memory");
                _notices?.Post(SaveNoticeKey, NotSavedText);
                return;
            }
        }
    }

    /// <summary>What the player reads while saving fails.</summary>
    public const string NotSavedText = "Your progress cannot be saved right now (the disk may be full). "
        + "Everything you earn is kept while the game runs, and saved as soon as saving works again.";

    /// <summary>Whether the last save reached the disk (true while nothing has been saved yet).</summary>
    public bool IsSaving => FilePath is not null && !_memoryOnly && !_writeFailedLogged;

    private ReadOnlySpan<byte> Serialize()
    {
        if (_sortedKeys is null)
        {
            // Sorted keys keep the file stable and easy to read; they change only when a key comes or goes.
            _sortedKeys = new List<string>(Math.Max(KeyRoom, _values.Count * 2));
            _sortedKeys.AddRange(_values.Keys);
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
        try { bytes = RegularFile.ReadAll(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"it cannot be read ({e.Message})", keepOriginalInPlace: false);
            return;
        }

        var read = ProgressFileReader.Read(bytes);
        foreach (var (key, value) in read.Values) _values[key] = value;
        if (read.Problems.Count == 0) return;
        var reason = string.Join("; ", read.Problems);
        if (read.Values.Count == 0 && !read.WholeObject)
        {
            SetAside(path, reason, keepOriginalInPlace: false);
            return;
        }
        // Keep the readable values; the original goes aside so nothing the player had is lost.
        SetAside(path, reason, keepOriginalInPlace: true);
        Save();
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
            _notices?.Post(SaveNoticeKey, DamagedNotSavedText);
        }
    }

    /// <summary>What the player reads when a damaged save could not be kept safe and so is not written over.</summary>
    public const string DamagedNotSavedText = "Your saved progress is damaged and could not be backed up, so this game will not save over it. "
        + "What you earn now is kept only until you close the game.";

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
