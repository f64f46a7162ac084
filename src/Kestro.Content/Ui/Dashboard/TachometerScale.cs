using Kestro.Engine;

namespace Kestro.Content.Ui.Dashboard;

/// <summary>Fits the printed tachometer scale to the player's engine: one mark and number per thousand rpm up to the
/// engine's maximum, red from where the high rev colour starts. The needle itself is moved by
/// <see cref="CarStateUI"/>; this only prints the dial.</summary>
public sealed class TachometerScale : InitializePlayer
{
    private const float RpmPerMark = 1000f;

    /// <summary>Parent of the mark nodes, each a dot with a child number label; spare marks are hidden.</summary>
    public SceneObject? Marks;
    public Color MarkColor = Color.White;
    public Color NumberColor = Color.White;
    /// <summary>Colour of the marks and numbers from where the high rev colour starts.</summary>
    public Color RedColor = Color.Red;
    /// <summary>Screen angle of 0 rpm, degrees clockwise from the right.</summary>
    public float StartAngle = 180f;
    /// <summary>Degrees of arc from 0 rpm to the maximum.</summary>
    public float Sweep = 270f;
    /// <summary>Distance of the mark dots from the dial centre, UI units.</summary>
    public float MarkRadius = 80f;
    /// <summary>Distance of the numbers from the dial centre, UI units.</summary>
    public float LabelRadius = 64f;

    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        var car = Car;
        if (Marks is not null) LayMarks(Marks, car);
        return IsInitialized;
    }

    private void LayMarks(SceneObject marks, CarController? car)
    {
        var max = car?.Engine.MaxRPM ?? 0f;
        var shown = max > 0f ? (int)MathF.Floor(max / RpmPerMark) + 1 : 0;
        var red = car is null ? float.PositiveInfinity : car.Engine.CutOffRPM - CarStateUI.HighRpmMargin;
        for (var i = 0; i < marks.ChildCount; i++)
        {
            var mark = marks.GetChild(i);
            mark.SetActive(i < shown);
            if (i >= shown) continue;
            var angle = (StartAngle + Sweep * (i * RpmPerMark / max)) * GameMath.Deg2Rad;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // A mark reads red when the high colour starts before the next mark.
            var inRed = (i + 1) * RpmPerMark > red;
            if (mark.GetComponent<RectTransform>() is { } dot) dot.AnchoredPosition = direction * MarkRadius;
            if (mark.GetComponent<UiImage>() is { } image) image.Color = inRed ? RedColor : MarkColor;
            if (mark.GetComponentInChildren<UiText>(includeInactive: true) is { } label)
            {
                label.Text = NumberTexts.Of(i);
                label.Color = inRed ? RedColor : NumberColor;
                // The label is a child of the dot, so it is placed relative to the dot.
                label.RectTransform.AnchoredPosition = direction * (LabelRadius - MarkRadius);
            }
        }
    }
}
