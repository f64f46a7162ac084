using Jitter2.Dynamics;

namespace Kestro.Engine;

/// <summary>Turns the overlaps recorded by the narrow phase into begin, stay and end reports.</summary>
internal sealed class TriggerReporter
{
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public long LastSeen;
        public bool Begun;
    }

    // Coins, finish and hazard zones, hitch zones and platforms touching the cars of a race: the pool and the tables
    // start that big, so the first coin a car drives through takes its record from the pool instead of allocating.
    private const int PairsMadeAtStart = 32;
    private readonly PhysicsWorld _world;
    private readonly Dictionary<long, Pair> _pairs = new(PairsMadeAtStart * 2);
    private readonly Stack<Pair> _pool = new(PairsMadeAtStart * 2);
    private readonly List<long> _ended = new(PairsMadeAtStart * 2);
    // The narrow phase records overlaps in the order of Jitter's pair table, which is hashed with a seed that is
    // random per process; reports go out in pair-key order instead, the same in every run.
    private readonly List<long> _order = new(PairsMadeAtStart * 2);

    public TriggerReporter(PhysicsWorld world)
    {
        _world = world;
        for (var i = 0; i < PairsMadeAtStart; i++) _pool.Push(new Pair());
        // The runtime makes the key comparer and the sorter of a type on first use, and the table its view of the
        // keys: here, not at the first coin.
        _pairs.TryGetValue(0L, out _);
        _ = _pairs.Keys;
        _order.Add(1L);
        _order.Add(0L);
        _order.Sort();
        _order.Clear();
    }

    /// <summary>Called from the narrow phase during the step (single-threaded).</summary>
    public void Record(Collider a, Collider b)
    {
        var key = PhysicsDispatch.PairKey(a, b);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
            pair.A = a.Id < b.Id ? a : b;
            pair.B = a.Id < b.Id ? b : a;
            pair.Begun = false;
            _pairs.Add(key, pair);
        }
        pair.LastSeen = _world.StepIndex;
    }

    public void Report()
    {
        if (_pairs.Count == 0) return;
        var step = _world.StepIndex;
        var log = _world.Log;
        _order.Clear();
        foreach (var key in _pairs.Keys) _order.Add(key);
        _order.Sort();
        for (var i = 0; i < _order.Count; i++)
        {
            var key = _order[i];
            var pair = _pairs[key];
            if (pair.LastSeen == step && IsLive(pair.A) && IsLive(pair.B))
            {
                var phase = pair.Begun ? PhysicsDispatch.Phase.Stay : PhysicsDispatch.Phase.Begin;
                pair.Begun = true;
                PhysicsDispatch.Trigger(pair.A, pair.B, phase, log);
                PhysicsDispatch.Trigger(pair.B, pair.A, phase, log);
            }
            else if (IsLive(pair.A) && IsLive(pair.B) && BothResting(pair))
            {
                // Sleeping bodies are not tested; the overlap still holds.
                pair.LastSeen = step;
            }
            else _ended.Add(key);
        }
        for (var i = 0; i < _ended.Count; i++)
        {
            var pair = _pairs[_ended[i]];
            _pairs.Remove(_ended[i]);
            if (pair.Begun)
            {
                PhysicsDispatch.Trigger(pair.A, pair.B, PhysicsDispatch.Phase.End, log);
                PhysicsDispatch.Trigger(pair.B, pair.A, PhysicsDispatch.Phase.End, log);
            }
            pair.A = pair.B = null!;
            _pool.Push(pair);
        }
        _ended.Clear();
    }

    private bool IsLive(Collider c) => ReferenceEquals(c.World, _world) && c.JitterBody is not null;

    private static bool BothResting(Pair p) => IsResting(p.A) && IsResting(p.B);

    private static bool IsResting(Collider c) => c.JitterBody is { } jb && (jb.MotionType == MotionType.Static || !jb.IsActive);
}
