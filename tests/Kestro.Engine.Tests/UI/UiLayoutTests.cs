/*
 * Checks where anchored rectangles land at several window sizes, how the canvas scale, image fills
 * and world labels are computed, and when the layout is made again. The constructor builds one
 * canvas tree but runs no frame, so tests that read ScreenRect or LayoutCount run frames
 * themselves. Expected rectangles are in screen pixels, while the tree is described in canvas
 * units. Two theories take their rows from static properties; the rows in Changes are actions that
 * receive the running test instance.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.UI;

public sealed class UiLayoutTests : IDisposable
{
    private readonly UiFixture _f = new();
    private readonly Canvas _canvas;

    public UiLayoutTests()
    {
        _canvas = _f.AddCanvas();
        var o = _canvas.Object;
        Node(o, "TopLeft").Place(Vector2.Zero, new Vector2(20f, 20f), new Vector2(100f, 50f));
        // The offset runs from the window's corner to the same corner of the node: at 1280x720, x
        // is 1280 - 20 - 100 = 1160 and y is 720 - 20 - 50 = 650.
        Node(o, "BottomRight").Place(Vector2.One, new Vector2(-20f, -20f), new Vector2(100f, 50f));
        Node(o, "Centre").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        var panel = Node(o, "Panel").Stretch(10f);
        // A bar along the bottom of the panel, full width less 5 units each side.
        var bar = Node(panel.Object, "Bar");
        // The anchors span the panel's width along its bottom edge, so SizeDelta adds to that
        // width but is the whole height: 1260 - 10 = 1250 by 30.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        // With the pivot on the bottom edge, the offset of -5 lifts that edge from 710 to 705,
        // which puts the top at 675.
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.AnchoredPosition = new Vector2(0f, -5f);
        bar.SizeDelta = new Vector2(-10f, 30f);
    }

    /// <summary>
    /// The image gives the node an element, which the row in Changes that disables one on Panel
    /// relies on.
    /// </summary>
    private static RectTransform Node(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent(new UiImage());
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>
    /// A row holds window width and height, the match value, the node and its rectangle in pixels.
    /// In the last row the scale is 768 / 720, about 1.067, so the margin of 20 and the width of
    /// 100 take 128 pixels and x is 1024 - 128 = 896.
    /// </summary>
    public static TheoryData<float, float, float, string, Rect> Places => new()
    {
        // At the reference resolution canvas units are pixels.
        { 1280f, 720f, 0.5f, "TopLeft", new Rect(20f, 20f, 100f, 50f) },
        { 1280f, 720f, 0.5f, "BottomRight", new Rect(1160f, 650f, 100f, 50f) },
        { 1280f, 720f, 0.5f, "Centre", new Rect(540f, 310f, 200f, 100f) },
        { 1280f, 720f, 0.5f, "Panel", new Rect(10f, 10f, 1260f, 700f) },
        { 1280f, 720f, 0.5f, "Bar", new Rect(15f, 675f, 1250f, 30f) },
        // Same shape, bigger window: everything scales by 1.5.
        { 1920f, 1080f, 0.5f, "TopLeft", new Rect(30f, 30f, 150f, 75f) },
        { 1920f, 1080f, 0.5f, "BottomRight", new Rect(1740f, 975f, 150f, 75f) },
        { 1920f, 1080f, 0.5f, "Bar", new Rect(22.5f, 1012.5f, 1875f, 45f) },
        // Smaller window.
        { 640f, 360f, 0.5f, "Centre", new Rect(270f, 155f, 100f, 50f) },
        // A 4:3 window matched on width: scale 0.8, and the canvas is 1280x960 units.
        { 1024f, 768f, 0f, "TopLeft", new Rect(16f, 16f, 80f, 40f) },
        { 1024f, 768f, 0f, "BottomRight", new Rect(928f, 712f, 80f, 40f) },
        { 1024f, 768f, 0f, "Centre", new Rect(432f, 344f, 160f, 80f) },
        // Matched on height: scale 768/720, the corners keep their distance to the edges in units.
        { 1024f, 768f, 1f, "BottomRight", new Rect(896f, 650f * 768f / 720f, 320f / 3f, 160f / 3f) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void AnchoredLayoutKeepsItsPlacesAcrossWindowSizes(float width, float height, float match, string node, Rect expected)
    {
        _canvas.MatchWidthOrHeight = match;
        // Lay out at the reference size first, then resize, as a running game would.
        _f.Frame();
        _f.Ui.ScreenSize = new Vector2(width, height);
        _f.Frame();
        // Bar sits under Panel and the other nodes directly under the canvas, so the second path
        // is tried only when the first finds nothing.
        var rect = _f.Host.ActiveScene.FindByPath($"Canvas/{node}")?.GetComponent<RectTransform>()
            ?? _f.Host.ActiveScene.FindByPath($"Canvas/Panel/{node}")!.GetComponent<RectTransform>()!;
        AssertRect(expected, rect.ScreenRect);
    }

    [Theory]
    [InlineData(1280f, 720f, 0.5f, 1f)]
    [InlineData(2560f, 1440f, 0f, 2f)]
    [InlineData(640f, 1440f, 0.5f, 1f)]     // half as wide, twice as tall: the blend is taken in logarithms
    [InlineData(640f, 1440f, 0f, 0.5f)]
    [InlineData(640f, 1440f, 1f, 2f)]
    [InlineData(0f, 720f, 0.5f, 1f)]        // a minimised window does not collapse the scale
    public void CanvasScaleBlendsWidthAndHeight(float width, float height, float match, float expected)
    {
        // For 640x1440 at match 0.5 the ratios are 0.5 and 2. Their base 2 logarithms, -1 and 1,
        // average to 0, which gives scale 1, where a plain mean would give 1.25.
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(width, height), new Vector2(1280f, 720f), match), 4);
    }

    [Theory]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Left, 0.25f, 0f, 0f, 25f, 50f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Right, 0.25f, 75f, 0f, 25f, 50f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Top, 0.5f, 0f, 0f, 100f, 25f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Bottom, 0.5f, 0f, 25f, 100f, 25f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Left, 2f, 0f, 0f, 100f, 50f)]
    public void FillsCutTheImageFromTheirOrigin(ImageFillMethod method, ImageFillOrigin origin, float amount, float x, float y, float w, float h)
    {
        // Right at 0.25 keeps 25 of the 100 units and starts at 75. An amount of 2 gives the full
        // rectangle, as 1 would.
        AssertRect(new Rect(x, y, w, h), UiImage.FillRect(new Rect(0f, 0f, 100f, 50f), method, origin, amount));
    }

    [Fact]
    public void AWorldLabelFollowsTheProjectionAndHidesBehindTheCamera()
    {
        var projector = new FakeProjector();
        _f.Ui.Projector = projector;
        var obj = _f.Host.ActiveScene.Create("Marker");
        obj.LocalPosition = new Vector3(2f, 0f, 5f);
        var label = obj.AddComponent(new WorldLabel { Text = "Here", Offset = new Vector3(0f, 1f, 0f) });
        _f.Frame();
        // Position plus offset is (2, 1, 5), which the projector turns into (200, 100).
        Assert.Equal(new Vector2(200f, 100f), label.ScreenPosition);
        obj.LocalPosition = new Vector3(2f, 0f, -5f);
        _f.Frame();
        Assert.Null(label.ScreenPosition);
    }

    /// <summary>Looks down +z from the origin: x and y times 100, and nothing behind z = 0.</summary>
    private sealed class FakeProjector : IScreenProjector
    {
        /// <summary>
        /// The out value is filled in even for a rejected point, so only the returned flag tells
        /// whether it can be shown. A point at z = 0 is rejected too.
        /// </summary>
        public bool TryWorldToScreen(Vector3 world, out Vector2 screen)
        {
            screen = new Vector2(world.X * 100f, world.Y * 100f);
            return world.Z > 0f;
        }
    }

    /// <summary>
    /// Compares to three decimals because scaled values such as 320 / 3 have no exact float form.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        const int digits = 3;
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Width, actual.Width, digits);
        Assert.Equal(expected.Height, actual.Height, digits);
    }

    public static TheoryData<string, Action<UiLayoutTests>> Changes => new()
    {
        { "a rectangle moves", t => t.Rect("TopLeft").AnchoredPosition = new Vector2(40f, 20f) },
        { "a node is switched off", t => t.Rect("Centre").Object.SetActive(false) },
        { "a node joins", t => UiFixture.Image(t._canvas.Object, "Late", Vector2.Zero, Vector2.One) },
        { "an element is disabled", t => t.Rect("Panel").Object.GetComponent<UiImage>()!.Enabled = false },
        { "the window resizes", t => t._f.Ui.ScreenSize = new Vector2(1920f, 1080f) },
        { "the canvas matches otherwise", t => t._canvas.MatchWidthOrHeight = 1f },
        { "a node changes parent", t => t.Rect("Bar").Object.SetParent(t._canvas.Object) },
    };

    /// <summary>
    /// Searches at any depth, so it reaches Bar inside Panel as well as the canvas's direct
    /// children.
    /// </summary>
    private RectTransform Rect(string name) => _canvas.Object.FindDescendant(name)!.GetComponent<RectTransform>()!;

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheLayoutIsMadeOnceAndAgainOnlyAfterAChange(string change, Action<UiLayoutTests> act)
    {
        // This frame makes the first layout, so the count is taken after it and the five idle
        // frames must leave it alone.
        _f.Frame();
        var laidOut = _f.Ui.LayoutCount;
        for (var i = 0; i < 5; i++) _f.Frame();
        Assert.Equal(laidOut, _f.Ui.LayoutCount);

        // The first frame after the change lays out again and the second must not, hence exactly
        // one more.
        act(this);
        _f.Frame();
        _f.Frame();
        Assert.True(_f.Ui.LayoutCount == laidOut + 1, $"{change}: {_f.Ui.LayoutCount - laidOut} layouts");
    }

    [Fact]
    public void AMovedRectangleIsInItsNewPlaceNextFrame()
    {
        _f.Frame();
        Rect("TopLeft").AnchoredPosition = new Vector2(40f, 30f);
        // Replaces only x, so both changes made before the frame show up together as (50, 30).
        Rect("TopLeft").SetAnchoredX(50f);
        _f.Frame();
        Assert.Equal(new Rect(50f, 30f, 100f, 50f), Rect("TopLeft").ScreenRect);
    }

    public void Dispose() => _f.Dispose();
}
