using Jitter2.Dynamics;

namespace Kestro.Engine;

/// <summary>Puts a span of Jitter's contacts in a fixed order, by the ids of their two shapes, so that whatever reads
/// them does so in the same order in every process. Shape ids follow creation order; the contacts' own order follows
/// the pair table's hash, which is seeded at random per process. Reuses its buffers; grows only with the contacts.</summary>
internal sealed class ContactOrder
{
    private struct Entry
    {
        public ulong Key1, Key2;
        public int Index;
    }

    // A struct comparer, so the sort is specialised for it and calls no delegate per comparison.
    private readonly struct ByKey : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b) =>
            a.Key1 != b.Key1 ? a.Key1.CompareTo(b.Key1) : a.Key2 != b.Key2 ? a.Key2.CompareTo(b.Key2) : a.Index.CompareTo(b.Index);
    }

    private Entry[] _entries;
    private int[] _indices;

    public ContactOrder(int capacity)
    {
        _entries = new Entry[capacity];
        _indices = new int[capacity];
    }

    /// <summary>The indices into <paramref name="contacts"/>, ordered by shape ids. Valid until the next call.</summary>
    public ReadOnlySpan<int> Sort(Span<ContactData> contacts)
    {
        var count = contacts.Length;
        if (_entries.Length < count)
        {
            var size = Math.Max(count, _entries.Length * 2);
            _entries = new Entry[size];
            _indices = new int[size];
        }
        for (var i = 0; i < count; i++)
        {
            ref var c = ref contacts[i];
            _entries[i] = new Entry { Key1 = c.Key.Key1, Key2 = c.Key.Key2, Index = i };
        }
        var entries = _entries.AsSpan(0, count);
        entries.Sort(default(ByKey));
        for (var i = 0; i < count; i++) _indices[i] = entries[i].Index;
        return _indices.AsSpan(0, count);
    }
}
