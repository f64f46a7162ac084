using Kestro.Engine;

namespace Kestro.Content.Ui.Dashboard;

/// <summary>Draws a gauge needle for a UI node that is turned about the screen normal: UI rectangles do not rotate,
/// so the needle is a tapered row of round dots laid along the node's angle (0° points up, positive turns
/// counter-clockwise). The dots are the node's children; they take the colour of <see cref="ColorSource"/>.</summary>
public sealed class DashboardNeedle : Component
{
    /// <summary>Where the row of dots starts, UI units from the pivot.</summary>
    public float StartRadius;
    /// <summary>Where the row ends (the centre of the last dot), UI units from the pivot.</summary>
    public float Length = 60f;
    /// <summary>Diameter of the dot at the start.</summary>
    public float BaseWidth = 6f;
    /// <summary>Diameter of the dot at the tip.</summary>
    public float TipWidth = 3f;
    /// <summary>The image whose colour the needle wears (the rev-coloured hub), or null to keep the dots' own.</summary>
    public UiImage? ColorSource;

    private UiImage[] _dots = Array.Empty<UiImage>();
    private float _shownAngle = float.NaN;

    protected override void OnStart()
    {
        var list = new List<UiImage>();
        foreach (var child in Object.Children)
            if (child.GetComponent<UiImage>() is { } dot) list.Add(dot);
        _dots = list.ToArray();
    }

    protected override void OnAfterUpdate()
    {
        if (ColorSource is not null)
            for (var i = 0; i < _dots.Length; i++) _dots[i].Color = ColorSource.Color;
        var q = Object.LocalRotation;
        var angle = 2f * MathF.Atan2(q.Z, q.W);
        if (angle == _shownAngle) return;
        _shownAngle = angle;
        Lay(angle);
    }

    /// <summary>Puts the dots along <paramref name="radians"/>; the UI's y grows downwards, so up is −y.</summary>
    private void Lay(float radians)
    {
        var direction = new Vector2(-MathF.Sin(radians), -MathF.Cos(radians));
        var last = MathF.Max(1, _dots.Length - 1);
        for (var i = 0; i < _dots.Length; i++)
        {
            var t = i / last;
            var size = BaseWidth + (TipWidth - BaseWidth) * t;
            var rect = _dots[i].RectTransform;
            rect.AnchoredPosition = direction * (StartRadius + (Length - StartRadius) * t);
            rect.SizeDelta = new Vector2(size, size);
        }
    }
}
