using System.Diagnostics;

namespace Kestro.Engine;

/// <summary>Components that want one per-frame hook, in the order they started listening.
/// Removal leaves a hole that is compacted after the frame, so iteration never shifts.</summary>
internal sealed class HookList
{
    private Component?[] _items = new Component?[64];
    private int _holes;

    public int Count { get; private set; }
    public Component? this[int index] => _items[index];

    public int Add(Component c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = c;
        return Count++;
    }

    /// <summary>Makes room for <paramref name="extra"/> more hooks without growing.</summary>
    public void Reserve(int extra)
    {
        if (_items.Length - Count < extra) Array.Resize(ref _items, Math.Max(_items.Length * 2, Count + extra));
    }

    public void Remove(int slot)
    {
        if (slot < 0 || slot >= Count) return;
        Debug.Assert(_items[slot] is not null, "a hook slot was removed twice");
        _items[slot] = null;
        _holes++;
    }

    /// <summary>Closes the holes; <paramref name="reslot"/> tells each moved component its new slot.</summary>
    public void Compact(Action<Component, int> reslot)
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < Count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            if (w != r) { _items[w] = c; reslot(c, w); }
            w++;
        }
        Debug.Assert(Count - w == _holes, "the holes counted do not match the holes found");
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}
