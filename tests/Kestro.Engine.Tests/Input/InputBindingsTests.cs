/*
 * Checks the default bindings, the validation in the InputBindings constructor, and the agreement
 * between the defaults and the bindings document. No engine runs here: the tests inspect the
 * configuration objects directly. Controls() links them to the outside, as its (control, name)
 * pairs serve both the clash check and the comparison with the document's table rows.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Input;

public sealed class InputBindingsTests
{
    /// <summary>
    /// The defaults must match this list exactly, so adding, renaming or removing a default input
    /// means changing it here too.
    /// </summary>
    private static readonly string[] GameNames =
    {
        "Horizontal", "Vertical", "Pitch", "HandBrake", "Boost", "NextGear", "PrevGear", "ResetCar",
        "ChangeView", "SwitchLights", "LeftTurn", "RightTurn", "AlarmTurn", "ConnectTrailer", "Pause",
    };

    /// <summary>Keys the game controller keeps for itself.</summary>
    private static readonly Key[] ControllerKeys = { Key.F2, Key.F3, Key.N, Key.KeypadPlus, Key.KeypadMinus };

    [Fact]
    public void TheDefaultsDefineEachGameNameOnceOnKeyboardAndGamepadWithoutClashes()
    {
        var bindings = DefaultInputBindings.Create();
        // Concat keeps duplicates, so a name used by both an axis and a button appears twice and
        // fails the comparison below. Sorting both sides makes the order of definition irrelevant.
        var names = bindings.Axes.Select(a => a.Name).Concat(bindings.Buttons.Select(b => b.Name)).ToList();
        Assert.Equal(GameNames.OrderBy(n => n), names.OrderBy(n => n));

        foreach (var a in bindings.Axes)
        {
            Assert.NotEmpty(a.PositiveKeys);
            Assert.NotEmpty(a.NegativeKeys);
            Assert.NotEmpty(a.GamepadAxes);
        }
        foreach (var b in bindings.Buttons)
        {
            Assert.NotEmpty(b.Keys);
            Assert.NotEmpty(b.GamepadButtons);
        }
        // Controls are compared as text, with keys written as "key " plus the enum name. The
        // reserved keys below are looked up in that same form.
        var boundKeys = bindings.Controls().Select(c => c.Control).ToList();
        Assert.Equal(boundKeys.Count, boundKeys.Distinct().Count());
        foreach (var k in ControllerKeys) Assert.DoesNotContain($"key {k}", boundKeys);
    }

    [Theory]
    [InlineData(Key.W, Key.Up, Key.S, Key.Down, "Vertical")]
    [InlineData(Key.D, Key.Right, Key.A, Key.Left, "Horizontal")]
    public void TheDrivingAxesSitOnTheUsualKeys(Key pos1, Key pos2, Key neg1, Key neg2, string name)
    {
        var axis = DefaultInputBindings.Create().Axes.Single(a => a.Name == name);
        // The sequences are compared in order, so swapping W and Up would fail even though the
        // same keys are bound. The first key is the one that a rebind replaces.
        Assert.Equal(new[] { pos1, pos2 }, axis.PositiveKeys);
        Assert.Equal(new[] { neg1, neg2 }, axis.NegativeKeys);
    }

    /// <summary>
    /// Each row holds the start of the expected message, then the axes and the buttons that provoke
    /// it. A dead zone of exactly 1 is refused, so the upper end of the range is exclusive.
    /// </summary>
    public static TheoryData<string, AxisBinding[], ButtonBinding[]> BadConfigurations => new()
    {
        { "key Space is bound to both 'A' and 'B'", [], [new ButtonBinding("A") { Keys = [Key.Space] }, new ButtonBinding("B") { Keys = [Key.Space] }] },
        { "input name 'A' is defined twice", [new AxisBinding("A")], [new ButtonBinding("A")] },
        { "input axis 'X': dead zone must be in 0..1", [new AxisBinding("X") { DeadZone = 1f }], [] },
        { "input axis 'X': gravity and sensitivity must be positive", [new AxisBinding("X") { Gravity = 0f }], [] },
    };

    [Theory]
    [MemberData(nameof(BadConfigurations))]
    public void ABadConfigurationIsRefusedWithAMessageThatNamesTheFault(string message, AxisBinding[] axes, ButtonBinding[] buttons)
    {
        var e = Assert.Throws<ArgumentException>(() => new InputBindings(axes, buttons));
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message when it has one.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void TheBindingsDocumentListsEveryDefaultControl()
    {
        var doc = File.ReadAllText(FindDocument());
        var rows = doc.Split('\n').Where(l => l.StartsWith("| ")).ToList();
        foreach (var (control, name) in DefaultInputBindings.Create().Controls())
        {
            // SingleOrDefault gives null for a missing row, reported below, and throws if two rows
            // begin with the same name.
            var row = rows.SingleOrDefault(r => r.StartsWith($"| {name} |", StringComparison.Ordinal));
            Assert.True(row is not null, $"docs/input-bindings.md has no row for '{name}'");
            // Keeps the last word, so "key Space" becomes "Space". Text without a space is kept
            // whole, since LastIndexOf then gives -1 and the slice starts at 0.
            var word = control[(control.LastIndexOf(' ') + 1)..];
            Assert.True(row!.Contains($"`{word}`", StringComparison.Ordinal), $"the row for '{name}' does not list `{word}` ({control})");
        }
    }

    private static string FindDocument()
    {
        // Climbs from the test output folder until a parent holds the document. Parent is null at
        // the root of the drive, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", "input-bindings.md");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("docs/input-bindings.md not found above the test folder");
    }
}
