using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Kestro.Engine;

/// <summary>Keeps Jitter's table of potential contact pairs small. The table never starts below 16,384 slots and the
/// world scans every slot each step to find its pairs (about 15 µs a step even when a scene has a few dozen pairs), so
/// when the pairs would fit a much smaller table they are moved into one. Jitter grows the table again by itself when
/// needed; this only shrinks it back.
/// <para>The table is internal to Jitter 2.13, so it is reached by name, once; a pair is one 64-bit id (the two proxy
/// ids) hashed as <c>HashCode.Combine(id1, id2)</c> with linear probing, as the set itself does. If a later Jitter
/// changes any of that, <see cref="Available"/> is false and nothing is trimmed.</para></summary>
internal sealed class PairSetTrim
{
    /// <summary>Smallest table the pairs are moved into (a power of two). A level settles at one to two hundred
    /// pairs once loaded; a table of 1,024 holds them with room to spare, so Jitter never has to grow it (at half full,
    /// straight back to 16,384 slots) while the cars drive about, and scanning it stays around a microsecond.</summary>
    public const int MinimumSlots = 1024;
    // The new table holds at least this many slots per pair, so probes stay short and Jitter's own growth (at half
    // full) stays far away.
    private const int Headroom = 4;
    // A table is only replaced when the pairs would fit one this much smaller: a count that swings up and down
    // must not swap tables (and allocate) on every swing.
    private const int ShrinkFactor = 8;

    // Jitter looks at 1/128 of the table for stale pairs each step, so a freshly loaded level drags thousands of
    // pairs along for seconds and its table shrinks late, in the middle of driving. While the table is oversized the
    // whole of it is swept each step instead (the prune called once per part).
    private const int PruneParts = 128;

    private readonly DynamicTree _tree;
    private readonly Action? _prunePart;
    private readonly object? _set;
    private readonly FieldInfo? _slotsField;
    private readonly Type? _pairType;

    public PairSetTrim(DynamicTree tree)
    {
        _tree = tree;
        var setField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
        _set = setField?.GetValue(tree);
        _slotsField = _set?.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
        _pairType = _slotsField?.FieldType.GetElementType();
        if (_pairType is null || !_pairType.IsValueType || Unsafe.SizeOf<long>() != PairSize(_pairType)) _slotsField = null;
        var prune = typeof(DynamicTree).GetMethod("PruneInvalidPairs", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        if (prune is not null && prune.ReturnType == typeof(void)) _prunePart = prune.CreateDelegate<Action>(tree);
    }

    /// <summary>Whether the table could be reached.</summary>
    public bool Available => _slotsField is not null;

    /// <summary>Slots of the table now.</summary>
    public int SlotCount => _tree.HashSetInfo.TotalSize;

    /// <summary>Moves the pairs into a smaller table when they would fit one an eighth as big. Allocates only then.</summary>
    public void Trim()
    {
        if (_prunePart is not null && _tree.HashSetInfo.TotalSize >= MinimumSlots * ShrinkFactor)
            for (var i = 0; i < PruneParts; i++) _prunePart();
        var (size, count) = _tree.HashSetInfo;
        var wanted = MinimumSlots;
        while (wanted < count * Headroom) wanted <<= 1;
        if (size < wanted * ShrinkFactor || _slotsField is null) return;
        var old = Unsafe.As<long[]>(_slotsField.GetValue(_set)!);
        var table = Array.CreateInstance(_pairType!, wanted);
        var ids = Unsafe.As<long[]>(table);
        var mask = wanted - 1;
        for (var i = 0; i < old.Length; i++)
        {
            var id = old[i];
            if (id == 0) continue;
            var index = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (ids[index] != 0) index = (index + 1) & mask;
            ids[index] = id;
        }
        _slotsField.SetValue(_set, table);
    }

    private static int PairSize(Type pair) =>
        (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(pair).Invoke(null, null)!;
}
