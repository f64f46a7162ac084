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
    /// <summary>Smallest table the pairs are moved into (a power of two): Jitter prunes 1/128 of the table a step,
    /// so a table of 256 still has two slots looked at every step.</summary>
    public const int MinimumSlots = 256;
    // The new table holds at least this many slots per pair, so probes stay short and Jitter's own growth (at half
    // full) stays far away; a table is only replaced when it is this much bigger again.
    private const int Headroom = 4;

    private readonly DynamicTree _tree;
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
    }

    /// <summary>Whether the table could be reached.</summary>
    public bool Available => _slotsField is not null;

    /// <summary>Slots of the table now.</summary>
    public int SlotCount => _tree.HashSetInfo.TotalSize;

    /// <summary>Moves the pairs into a smaller table when they would fit one a quarter as big. Allocates only then.</summary>
    public void Trim()
    {
        var (size, count) = _tree.HashSetInfo;
        var wanted = MinimumSlots;
        while (wanted < count * Headroom) wanted <<= 1;
        if (size < wanted * Headroom || _slotsField is null) return;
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
