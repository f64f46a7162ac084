namespace Kestro.Engine;

/// <summary>One notable moment of a run (a level completed, a scene loaded) for the run report.</summary>
public sealed class RunEvent
{
    private readonly Dictionary<string, object?> _data = new(RunEvents.KeysPerEvent, StringComparer.Ordinal);

    public string Name { get; private set; } = "";
    public int Frame { get; private set; }
    public double GameSeconds { get; private set; }
    public IReadOnlyDictionary<string, object?> Data => _data;

    internal void Fill(string name, int frame, double gameSeconds, ReadOnlySpan<(string Key, object? Value)> data)
    {
        Name = name;
        Frame = frame;
        GameSeconds = gameSeconds;
        foreach (var (k, v) in data) _data[k] = v;
    }

    public override string ToString() => $"{Name} at frame {Frame} ({GameSeconds:0.###} s)";
}

/// <summary>The events of this run, and extra report sections that game systems contribute.</summary>
public sealed class RunEvents
{
    internal const int KeysPerEvent = 8;
    // A run's first events (the finish, the advert shown at it) are recorded into records made with the host, so
    // reaching the finish in the middle of a drive allocates nothing.
    private const int EventsMadeAhead = 32;

    private readonly List<RunEvent> _events = new(4 * EventsMadeAhead);
    private readonly Stack<RunEvent> _spare = new(EventsMadeAhead);
    private readonly Dictionary<string, Func<object?>> _sections = new(StringComparer.Ordinal);
    private readonly GameTime _time;

    internal RunEvents(GameTime time)
    {
        _time = time;
        GC.KeepAlive(SmallNumbers);
        for (var i = 0; i < EventsMadeAhead; i++) _spare.Push(new RunEvent());
    }

    public IReadOnlyList<RunEvent> Events => _events;
    public IReadOnlyDictionary<string, Func<object?>> Sections => _sections;

    /// <summary>Raised for every event as it is recorded.</summary>
    public event Action<RunEvent>? Recorded;

    public void Record(string name, params ReadOnlySpan<(string Key, object? Value)> data)
    {
        var e = _spare.Count > 0 ? _spare.Pop() : new RunEvent();
        e.Fill(name, _time.FrameCount, _time.FrameSeconds, data);
        _events.Add(e);
        Recorded?.Invoke(e);
    }

    /// <summary>A small whole number as an event's value, boxed once for the run's life (a level's number, recorded
    /// at its finish, would otherwise be boxed there).</summary>
    public static object Number(int n) => (uint)n < (uint)SmallNumbers.Length ? SmallNumbers[n] : n;

    private static readonly object[] SmallNumbers = Enumerable.Range(0, 64).Select(static n => (object)n).ToArray();

    /// <summary>Adds (or replaces) a top-level report field whose value is read when the report is written.</summary>
    public void SetSection(string name, Func<object?> value) => _sections[name] = value;
}
