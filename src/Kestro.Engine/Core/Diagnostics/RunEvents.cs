namespace Kestro.Engine;

/// <summary>One notable moment of a run (a level completed, a scene loaded) for the run report.</summary>
public sealed record RunEvent(string Name, int Frame, double GameSeconds, IReadOnlyDictionary<string, object?> Data);

/// <summary>The events of this run, and extra report sections that game systems contribute.</summary>
public sealed class RunEvents
{
    private readonly List<RunEvent> _events = new();
    private readonly Dictionary<string, Func<object?>> _sections = new(StringComparer.Ordinal);
    private readonly GameTime _time;

    internal RunEvents(GameTime time) => _time = time;

    public IReadOnlyList<RunEvent> Events => _events;
    public IReadOnlyDictionary<string, Func<object?>> Sections => _sections;

    /// <summary>Raised for every event as it is recorded.</summary>
    public event Action<RunEvent>? Recorded;

    public void Record(string name, params (string Key, object? Value)[] data)
    {
        var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in data) dict[k] = v;
        var e = new RunEvent(name, _time.FrameCount, _time.FrameSeconds, dict);
        _events.Add(e);
        Recorded?.Invoke(e);
    }

    /// <summary>Adds (or replaces) a top-level report field whose value is read when the report is written.</summary>
    public void SetSection(string name, Func<object?> value) => _sections[name] = value;
}
