/*
 * Builds a UI tree outside the scene, spawns a copy of it under a canvas and checks what the copy
 * carries over. Settings and text must match, references inside the tree must point into the copy,
 * and click listeners must stay behind. Last, a press and release on the copy show that its button
 * works by itself.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.UI;

public sealed class UiTemplateTests
{
    [Fact]
    public void ASpawnedCopyOfAUiTreeKeepsItsSettingsAndWiringButNotTheListeners()
    {
        using var f = new UiFixture();
        var canvas = f.AddCanvas();
        var template = new SceneObject("Template");
        template.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(10f, 10f), new Vector2(100f, 40f));
        template.AddComponent(new UiImage { Color = Color.Red, FillMethod = ImageFillMethod.Horizontal, FillAmount = 0.3f });
        var text = new SceneObject("Label", template);
        text.AddComponent<RectTransform>().Stretch();
        text.AddComponent(new UiText { Text = "Hello", FontSize = 30f });
        var originalButton = template.AddComponent<UiButton>();
        var clickedOriginal = 0;
        originalButton.OnClick.AddListener(() => clickedOriginal++);
        // Fill belongs to the template's own tree, which makes the slider's reference to it an
        // internal one.
        var fill = new SceneObject("Fill", template).AddComponent(new UiImage());
        var slider = template.AddComponent(new UiSlider { FillImage = fill, MaxValue = 5f });
        slider.SetValueWithoutNotify(2f);

        var copy = f.Host.Spawn(template, canvas.Object);
        f.Frame();

        var image = copy.GetComponent<UiImage>()!;
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(0.3f, image.FillAmount);
        Assert.Equal(new Rect(10f, 10f, 100f, 40f), copy.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal("Hello", copy.Find("Label")!.GetComponent<UiText>()!.Text);
        var copiedSlider = copy.GetComponent<UiSlider>()!;
        Assert.Equal(2f, copiedSlider.Value);
        // The copied slider must drive the copy's Fill; a reference kept to the template's would
        // change the wrong image.
        Assert.Same(copy.Find("Fill")!.GetComponent<UiImage>(), copiedSlider.FillImage);

        var copiedButton = copy.GetComponent<UiButton>()!;
        Assert.Equal(0, copiedButton.OnClick.ListenerCount);
        // The point lies in the copy's rectangle, x 10 to 110 and y 10 to 50, so the two frames
        // make one click.
        f.Pointer(new Vector2(50f, 30f), true);
        f.Pointer(new Vector2(50f, 30f), false);
        Assert.Equal(1, copiedButton.ClickCount);
        Assert.Equal(0, clickedOriginal);
    }
}
