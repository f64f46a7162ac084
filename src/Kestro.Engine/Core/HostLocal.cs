namespace Kestro.Engine;

/// <summary>Class-wide state that belongs to one game run: each host keeps its own value, so that two hosts on two
/// threads never see each other's, while one running game reads it as a plain static that survives scene loads.
/// Code that runs with no host on its thread shares one process-wide value.</summary>
public sealed class HostLocal<T>
{
    private readonly int _slot = HostLocalSlots.Next();
    private readonly Func<T>? _initial;
    private readonly Cell _outside;

    /// <summary>State that starts as <c>default</c> in every host.</summary>
    public HostLocal() : this(null) { }

    /// <summary>State that every host starts from its own <paramref name="initial"/> value (a fresh list, say).</summary>
    public HostLocal(Func<T>? initial)
    {
        _initial = initial;
        _outside = new Cell(Initial());
    }

    /// <summary>The value of the host running on this thread.</summary>
    public T Value
    {
        get => CellOf(EngineHost.Current).Value;
        set => CellOf(EngineHost.Current).Value = value;
    }

    /// <summary>The value of <paramref name="host"/>, for code that has its host at hand.</summary>
    public T For(EngineHost? host) => CellOf(host).Value;

    /// <summary>Sets the value of <paramref name="host"/>.</summary>
    public void Set(EngineHost? host, T value) => CellOf(host).Value = value;

    private T Initial() => _initial is null ? default! : _initial();

    private Cell CellOf(EngineHost? host)
    {
        if (host is null) return _outside;
        var slots = host.LocalSlots;
        if ((uint)_slot < (uint)slots.Length && slots[_slot] is Cell cell) return cell;
        // Once per host and slot.
        return (Cell)host.StoreLocal(_slot, new Cell(Initial()));
    }

    private sealed class Cell(T value)
    {
        public T Value = value;
    }
}

internal static class HostLocalSlots
{
    private static int _count;

    public static int Next() => Interlocked.Increment(ref _count) - 1;
}
