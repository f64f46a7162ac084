/*
 * Checks that SetPrimaryKey changes a slot's first key, resolves conflicts with other slots by
 * swapping, and refuses invalid requests without changing HandBrake. The first two tests work on
 * bindings alone, while the last one rebinds a running input system and reads the result through
 * frames. The rule behind the cases is that no control ever belongs to two names.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Input;

/// <summary>Rebinding a key slot of the input configuration.</summary>
public class KeyRebindingTests
{
    /// <summary>
    /// Each row gives the slot and the new key, the keys expected in that slot, then a second slot
    /// and its expected keys. In the last row both slots are the same: Left moves to the front and
    /// the replaced key A is dropped, leaving one key.
    /// </summary>
    public static TheoryData<string, bool, Key, Key[], string, bool, Key[]> Cases => new()
    {
        // A free key replaces the slot's first key; the others stay.
        { "Vertical", false, Key.U, [Key.U, Key.Up], "Vertical", false, [Key.U, Key.Up] },
        // A key of another slot moves over, and that slot takes the replaced key.
        { "HandBrake", false, Key.C, [Key.C], "ChangeView", false, [Key.Space] },
        { "Vertical", false, Key.S, [Key.S, Key.Up], "Vertical", true, [Key.W, Key.Down] },
        // A slot's own second key becomes its first.
        { "Horizontal", true, Key.Left, [Key.Left], "Horizontal", true, [Key.Left] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARebindMovesKeysSoNoKeyServesTwoNames(string name, bool negative, Key key, Key[] expected, string otherName, bool otherNegative, Key[] otherExpected)
    {
        var bindings = DefaultInputBindings.Create();
        // A swap touches two slots, yet listeners must be told once.
        var changed = 0;
        bindings.Changed += () => changed++;
        Assert.True(bindings.SetPrimaryKey(new KeySlot(name, negative), key));
        Assert.Equal(expected, bindings.KeysOf(new KeySlot(name, negative)));
        Assert.Equal(otherExpected, bindings.KeysOf(new KeySlot(otherName, otherNegative)));
        Assert.Equal(1, changed);
        var owners = new HashSet<string>();
        // Add returns false for a control already in the set, so a shared control fails with its
        // own name in the message.
        foreach (var (control, _) in bindings.Controls()) Assert.True(owners.Add(control), $"{control} serves two names");
    }

    [Theory]
    [InlineData("NoSuchName", false, Key.U)]
    [InlineData("HandBrake", true, Key.U)]   // a button has no −1 keys
    [InlineData("HandBrake", false, Key.None)]
    public void AnUnknownSlotOrNoKeyChangesNothing(string name, bool negative, Key key)
    {
        var bindings = DefaultInputBindings.Create();
        Assert.False(bindings.SetPrimaryKey(new KeySlot(name, negative), key));
        // The HandBrake slot must still hold its default after a refused call, including the one
        // that passed Key.None for it.
        Assert.Equal(Key.Space, bindings.PrimaryKey(new KeySlot("HandBrake")));
    }

    [Fact]
    public void TheInputSystemReadsTheNewKeyAtOnce()
    {
        using var test = new TestHost(0.02f);
        var host = test.Host;
        var device = new FakeInputDevice();
        var input = host.AddSystem(new InputSystem(host, device));
        // The rebind happens after the system was created, so the next frame must already use B.
        // The second half shows that Space no longer works.
        input.Bindings.SetPrimaryKey(new KeySlot("HandBrake"), Key.B);
        device.Keys.Add(Key.B);
        test.Run();
        Assert.True(input.GetButton("HandBrake"));
        device.Keys.Clear();
        device.Keys.Add(Key.Space);
        test.Run();
        Assert.False(input.GetButton("HandBrake"));
    }
}
