/*
 * Checks that one component under a canvas gives button presses a click sound without taking over
 * what the buttons do. The test builds a visible and a hidden button, runs a frame so the
 * component can join them, then presses each in turn and reads the running click count.
 */
using Kestro.Engine;
using Kestro.Game.Tests.flow.SceneUtilities;

namespace Kestro.Game.Tests.feedback.Sound;

public sealed class ButtonClickSoundsTests
{
    [Fact]
    public void EveryButtonUnderTheCanvasClicksAndStillDoesItsJob()
    {
        var pressed = 0;
        using var scene = new UtilityTestHost(ctx =>
        {
            var canvas = ctx.Create("Canvas");
            var visible = new SceneObject("Visible", canvas).AddComponent<UiButton>();
            visible.OnClick.AddListener(() => pressed++);
            var hidden = new SceneObject("Hidden", canvas);
            hidden.AddComponent<UiButton>();
            hidden.SetActive(false);
            canvas.AddComponent(new ButtonClickSounds { Click = AudioClip.Generate("click", 441, 44100, i => 0.3f * MathF.Exp(-i * 0.02f)) });
        });
        scene.Run(1);
        var clicks = scene.Scene.FindByName("Canvas")!.GetComponent<ButtonClickSounds>()!;
        scene.Scene.FindByName("Visible")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(1, pressed);
        Assert.Equal(1, clicks.ClicksPlayed);
        // No frame runs between the press and this check, so the short clip still holds its voice.
        Assert.Equal(1, scene.Host.Audio.Mixer.ActiveVoiceCount);
        // A panel shown later clicks too: its buttons were joined while hidden.
        var hidden = scene.Scene.FindByName("Canvas")!.Find("Hidden")!;
        hidden.SetActive(true);
        scene.Run(1);
        hidden.GetComponent<UiButton>()!.Click();
        Assert.Equal(2, clicks.ClicksPlayed);
    }
}
