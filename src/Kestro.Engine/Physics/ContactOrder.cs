using Jitter2.Dynamics;

namespace Kestro.Engine;

/// <summary>Puts a span of Jitter's contacts in a fixed order, by the ids of their two shapes, so that whatever reads
/// them does so in the same order in every process. Shape ids follow creation order; the contacts' own order follows
/// the pair table's hash, which is seeded at random per process. Reuses its buffers; grows only with the contacts.</summary>
internal sealed class ContactOrder
{
    // Sorted by its own comparison: a span sort handed a comparer (even a struct one) boxes it and wraps it in a
    // delegate on every call, 88 bytes a sort; a type that compares itself is sorted with neither.
    private struct Entry : IComparable<Entry>
    {
        public ulong Key1, Key2;
        public int Index;

        public readonly int CompareTo(Entry other) =>
            Key1 != other.Key1 ? Key1.CompareTo(other.Key1) : Key2 != other.Key2 ? Key2.CompareTo(other.Key2) : Index.CompareTo(other.Index);
    }

    private Entry[] _entries;
    private int[] _indices;

    public ContactOrder(int capacity)
    {
        _entries = new Entry[capacity];
        _indices = new int[capacity];
        // The runtime makes its sorter for a type on the first sort: here, not at the first crash.
        Span<Entry> warm = [new Entry { Index = 1 }, new Entry { Index = 0 }];
        warm.Sort();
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
        entries.Sort();
        for (var i = 0; i < count; i++) _indices[i] = entries[i].Index;
        return _indices.AsSpan(0, count);
    }
}
