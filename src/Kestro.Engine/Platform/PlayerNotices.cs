namespace Kestro.Engine;

/// <summary>Plain-word messages for the player about things the game could not do for them (progress that cannot be
/// saved, a level that cannot be played). Each is shown on screen over every scene (the menu and the levels) until it
/// is cleared or its time runs out, and goes into the run report as a "notice" event when it is first posted.</summary>
public sealed class PlayerNotices
{
    /// <summary>One message on screen.</summary>
    public sealed record Notice(string Key, string Text, double? UntilRealSeconds);

    private readonly List<Notice> _current = new();
    private readonly GameTime _time;
    private readonly RunEvents _events;

    internal PlayerNotices(GameTime time, RunEvents events)
    {
        _time = time;
        _events = events;
    }

    /// <summary>Report event of a posted notice, with its "key" and "text".</summary>
    public const string ReportEvent = "notice";

    /// <summary>The messages on screen now, oldest first.</summary>
    public IReadOnlyList<Notice> Current
    {
        get
        {
            // Read every frame by the UI: a plain loop, no allocation.
            var now = _time.RealSeconds;
            for (var i = _current.Count - 1; i >= 0; i--)
                if (_current[i].UntilRealSeconds is { } until && now >= until) _current.RemoveAt(i);
            return _current;
        }
    }

    /// <summary>Raised when a new notice is posted.</summary>
    public event Action<Notice>? Posted;

    /// <summary>Shows <paramref name="text"/> under <paramref name="key"/> (for <paramref name="seconds"/> of real time, or
    /// until cleared). A notice already on screen with the same key and text is not posted again.</summary>
    public void Post(string key, string text, double? seconds = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(text);
        var index = _current.FindIndex(n => n.Key == key);
        var notice = new Notice(key, text, seconds is { } s ? _time.RealSeconds + s : null);
        if (index >= 0)
        {
            var same = _current[index].Text == text;
            _current[index] = notice;
            if (same) return;
        }
        else _current.Add(notice);
        _events.Record(ReportEvent, ("key", key), ("text", text));
        Posted?.Invoke(notice);
    }

    /// <summary>Takes the notice under <paramref name="key"/> off the screen.</summary>
    public void Clear(string key) => _current.RemoveAll(n => n.Key == key);

    public bool IsShown(string key)
    {
        foreach (var n in Current) if (n.Key == key) return true;
        return false;
    }
}
