using Kestro.Engine;

namespace Kestro.Engine.Tests.UI;

public sealed class UiHitTestTests : IDisposable
{
    private readonly UiFixture _f = new();

    public UiHitTestTests()
    {
        // The overlay canvas joins first but sorts above the main one.
        var overlay = _f.AddCanvas("Overlay", sortOrder: 5);
        UiFixture.Image(overlay.Object, "OverlayBox", new Vector2(350f, 350f), new Vector2(50f, 50f));

        var main = _f.AddCanvas("Main");
        UiFixture.Image(main.Object, "Back", Vector2.Zero, new Vector2(400f, 400f));
        var front = UiFixture.Image(main.Object, "Front", new Vector2(100f, 100f), new Vector2(200f, 200f));
        UiFixture.Image(front.Object, "FrontChild", new Vector2(50f, 50f), new Vector2(50f, 50f));
        UiFixture.Image(main.Object, "Ghost", Vector2.Zero, new Vector2(100f, 100f)).RaycastTarget = false;
        UiFixture.Image(main.Object, "Hidden", new Vector2(300f, 300f), new Vector2(100f, 100f)).Object.SetActive(false);
        var disabled = UiFixture.Image(main.Object, "Disabled", new Vector2(0f, 300f), new Vector2(100f, 100f));
        disabled.Enabled = false;
        var round = UiFixture.Image(main.Object, "Round", new Vector2(500f, 0f), new Vector2(100f, 100f));
        round.Shape = UiShape.Circle;
        _f.Frame();
    }

    [Theory]
    [InlineData(50f, 50f, "Back")]          // the image above it takes no hits
    [InlineData(120f, 120f, "Front")]       // a later sibling lies on top
    [InlineData(160f, 160f, "FrontChild")]  // a child lies on top of its parent
    [InlineData(320f, 320f, "Back")]        // the inactive object is not hit
    [InlineData(50f, 350f, "Back")]         // nor the disabled element
    [InlineData(370f, 370f, "OverlayBox")]  // the higher canvas wins
    [InlineData(550f, 50f, "Round")]        // inside the circle
    [InlineData(505f, 5f, null)]            // a corner of the circle's box
    [InlineData(900f, 600f, null)]
    public void TheTopmostElementUnderAPointTakesTheHit(float x, float y, string? expected)
    {
        var hit = _f.Ui.Raycast(new Vector2(x, y));
        Assert.Equal(expected, hit?.Object.Name);
        Assert.Equal(expected is not null, _f.Ui.IsPointerOverUi(new Vector2(x, y)));
    }

    [Fact]
    public void RaycastAllListsEveryHitTopmostFirst()
    {
        var results = new List<UiElement>();
        var count = _f.Ui.RaycastAll(new Vector2(160f, 160f), results);
        Assert.Equal(3, count);
        Assert.Equal(new[] { "FrontChild", "Front", "Back" }, results.Select(r => r.Object.Name));
    }

    [Fact]
    public void ALayoutChangeMovesTheHitArea()
    {
        var front = _f.Host.ActiveScene.FindByPath("Main/Front")!.GetComponent<RectTransform>()!;
        front.AnchoredPosition = new Vector2(600f, 100f);
        _f.Frame();
        Assert.Equal("Back", _f.Ui.Raycast(new Vector2(120f, 120f))?.Object.Name);
        Assert.Equal("Front", _f.Ui.Raycast(new Vector2(620f, 120f))?.Object.Name);
    }

    public void Dispose() => _f.Dispose();
}
