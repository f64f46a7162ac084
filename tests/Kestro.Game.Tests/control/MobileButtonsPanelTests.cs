/*
 * Tests a sliding drawer of buttons that moves vertically between CloseY and OpenY while its open
 * and close buttons swap visibility. Drawer builds the panel on its own canvas and runs one frame
 * so that it takes up its closed state. After that a click swaps the buttons at once, while the
 * height changes only as frames run.
 */
using Kestro.Engine;
using Kestro.Game.Tests.vehicle;

namespace Kestro.Game.Tests.control;

public class MobileButtonsPanelTests
{
    private static MobileButtonsPanel Drawer(ControlRig rig)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var drawer = new SceneObject("Drawer", canvas);
        // The starting height of −200 matches neither end, so a later reading of 0 shows that the
        // panel placed itself. The x of 40 must survive every move.
        drawer.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(40f, -200f), new Vector2(400f, 100f));
        UiButton Tab(string name)
        {
            var tab = new SceneObject(name, drawer);
            tab.AddComponent<RectTransform>();
            tab.AddComponent<UiImage>();
            return tab.AddComponent<UiButton>();
        }
        var panel = drawer.AddComponent(new MobileButtonsPanel { CloseY = 0f, OpenY = 300f, OpenButton = Tab("Open"), CloseButton = Tab("Close") });
        rig.Host.ActiveScene.Add(canvas);
        rig.Frames();
        return panel;
    }

    [Fact]
    public void StartsClosedWithOnlyTheOpenButtonShown()
    {
        using var rig = new ControlRig(panel: false);
        var panel = Drawer(rig);
        Assert.Equal(0f, panel.RectTR!.AnchoredPosition.Y);
        Assert.Equal(40f, panel.RectTR.AnchoredPosition.X);
        Assert.True(panel.OpenButton!.Object.ActiveSelf);
        Assert.False(panel.CloseButton!.Object.ActiveSelf);
    }

    [Fact]
    public void OpeningFromZeroTo300AtTheDefaultSpeedTakesThreeTenthsOfASecond()
    {
        using var rig = new ControlRig(panel: false);
        var panel = Drawer(rig);
        panel.OpenButton!.Click();
        Assert.False(panel.OpenButton.Object.ActiveSelf);
        Assert.True(panel.CloseButton!.Object.ActiveSelf);

        // Rounding matters because 0.3 divided by a float frame time can fall just under 18, and a
        // bare cast would drop a frame. At 1000 units per second each frame adds about 16.7, so 17
        // frames reach 283.
        var frames = (int)MathF.Round(0.3f / ControlRig.FrameTime);
        rig.Frames(frames - 1);
        Assert.InRange(panel.RectTR!.AnchoredPosition.Y, 280f, 299f);
        rig.Frames();
        Assert.Equal(300f, panel.RectTR.AnchoredPosition.Y);
        Assert.Equal(40f, panel.RectTR.AnchoredPosition.X);
        rig.Frames();
        Assert.Equal(300f, panel.RectTR.AnchoredPosition.Y);
    }

    [Fact]
    public void ClosingMidSlideReversesFromTheCurrentHeight()
    {
        using var rig = new ControlRig(panel: false);
        var panel = Drawer(rig);
        panel.OpenButton!.Click();
        rig.Frames(9);
        var reached = panel.RectTR!.AnchoredPosition.Y;
        // Nine frames of 16.7 make 150, half way, so closing from here must also take nine frames.
        Assert.Equal(150f, reached, 2);

        panel.CloseButton!.Click();
        Assert.True(panel.OpenButton.Object.ActiveSelf);
        rig.Frames();
        Assert.True(panel.RectTR.AnchoredPosition.Y < reached);
        rig.Frames(8);
        Assert.Equal(0f, panel.RectTR.AnchoredPosition.Y);
    }
}
