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

    private readonly PhysicsWorld _world;
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly Stack<Pair> _pool = new();
    private readonly List<long> _ended = new();
    // The narrow phase records overlaps in the order of Jitter's pair table, which is hashed with a seed that is
    // random per process; reports go out in pair-key order instead, the same in every run.
    private readonly List<long> _order = new();

    public TriggerReporter(PhysicsWorld world) => _world = world;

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
