/*
 * Loads real levels through PauseRun and finds the hint by its object name. One test checks which
 * levels have it; the other rebinds a key, reads the label, drives off with that key and follows
 * the hint until its label is gone.
 */
using Kestro.Content.Levels;
using Kestro.Engine;

namespace Kestro.Content.Tests.Levels;

/// <summary>The first levels' driving hints: which keys they name, and that they fade once the car drives off.</summary>
public class DrivingHintsTests
{
    [Theory]
    [InlineData("1", true)]
    [InlineData("3", true)]
    [InlineData("4", false)]
    public void OnlyTheFirstLevelsCarryHints(string level, bool hinted)
    {
        using var run = new PauseRun(level);
        Assert.Equal(hinted, run.Host.ActiveScene.FindByName(DrivingHints.Name) is not null);
    }

    [Fact]
    public void TheHintNamesThePlayersKeysAndFadesAfterTheCarLeavesTheStart()
    {
        // The binding is saved before the load, so the label is built with U in place of the
        // default drive key.
        using var run = new PauseRun("1", beforeLoad: host =>
            host.Progress.SetInt(PlayerSettings.KeyBindingKey(new KeySlot(DefaultInputBindings.Vertical)), (int)Key.U));
        var hint = run.Host.ActiveScene.FindByName(DrivingHints.Name)!.GetComponent<DisappearingText>()!;
        var label = hint.Text!;
        Assert.StartsWith("U / Up drive", label.Text);
        Assert.Contains("Space hand brake", label.Text);
        Assert.Contains("C change view", label.Text);
        // No coroutine means that the fade has not begun; the wait below uses the same field to
        // notice its start.
        Assert.Null(hint.DisappearCoroutine);
        var sign = label.Object.GetComponent<LookAtComponent>()!;
        Assert.NotNull(sign.LookAtTransform);

        run.Device.Keys.Add(Key.U);
        run.Test.RunUntil(() => hint.DisappearCoroutine is not null, 12f, "the hint starting to fade");
        run.Run(hint.DisappearTime + 0.2f);
        Assert.False(label.Object.IsLive, "the hint should be gone after its fade");
    }
}
