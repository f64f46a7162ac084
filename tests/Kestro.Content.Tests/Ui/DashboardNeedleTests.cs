/*
 * Checks that a dashboard needle's image takes over its node's rotation, and that the generated
 * needle shape has the size, pivot and pixel resolution its measurements call for.
 */
using Kestro.Content.Ui.Dashboard;
using Kestro.Engine;

namespace Kestro.Content.Tests.Ui;

public class DashboardNeedleTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void TheNeedleImageTurnsWithItsNode(float degrees)
    {
        using var testHost = new TestHost(new EngineOptions { Headless = true, FixedFrameTime = 0.02f });
        var host = testHost.Host;
        var node = host.ActiveScene.Create("Needle");
        var image = new SceneObject("Shape", node).AddComponent(new UiImage());
        node.AddComponent(new DashboardNeedle { Image = image });
        node.LocalRotation = Rotations.Euler(0f, 0f, degrees);
        // The angle reaches the image only as a frame runs, so the frame must come after the node
        // is turned.
        testHost.RunFrame(0.02f);
        Assert.Equal(degrees, image.Rotation, 3);
    }

    [Fact]
    public void TheShapeTapersFromItsBaseToItsTipAroundTheGaugeCentre()
    {
        const float start = 56f, length = 94f, baseWidth = 6f, tipWidth = 3f;
        var (sprite, size, pivot) = DashboardNeedle.Shape(start, length, baseWidth, tipWidth);
        // The base edge is at 56 - 3 = 53 and the tip reaches 94 + 1.5 = 95.5, so the size is 6 by
        // 42.5.
        Assert.Equal(new Vector2(baseWidth, length + tipWidth / 2f - (start - baseWidth / 2f)), size);
        // The pivot (the gauge's centre) lies below the rectangle, as far as the needle starts out from it.
        Assert.Equal(0.5f, pivot.X);
        // (42.5 + 53) / 42.5 is about 2.25; a value above 1 puts the pivot outside the rectangle.
        Assert.Equal((size.Y + start - baseWidth / 2f) / size.Y, pivot.Y, 4);
        // Four pixels per unit, rounded up: 24 by 170.
        Assert.Equal(((int)MathF.Ceiling(size.X * 4), (int)MathF.Ceiling(size.Y * 4)), (sprite.Width, sprite.Height));
    }
}
