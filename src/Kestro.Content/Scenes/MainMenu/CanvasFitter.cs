using Kestro.Engine;

namespace Kestro.Content.Scenes.MainMenu;

/// <summary>Keeps the whole reference layout on screen at any window shape: a window narrower than the reference
/// scales with its width (extra room goes above and below), a wider one with its height (extra room at the sides).</summary>
public sealed class CanvasFitter : Component
{
    private const float MatchWidth = 0f, MatchHeight = 1f;
    private Canvas? _canvas;

    protected override void OnStart() => _canvas = GetComponent<Canvas>();

    protected override void OnUpdate()
    {
        if (_canvas is null) return;
        var screen = Host.Ui.ScreenSize;
        var reference = _canvas.ReferenceResolution;
        if (screen.Y <= 0f || reference.Y <= 0f) return;
        _canvas.MatchWidthOrHeight = screen.X / screen.Y < reference.X / reference.Y ? MatchWidth : MatchHeight;
    }
}
