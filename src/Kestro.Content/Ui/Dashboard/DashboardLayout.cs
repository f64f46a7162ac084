using Kestro.Engine;

namespace Kestro.Content.Ui.Dashboard;

/// <summary>Fits the dashboard's cluster to the car it shows: the right-hand column holds only the gauges the car
/// has (turbo, boost, and always the damage diagram), and the panel is as wide as that column needs. Long speed
/// readings step down in size so they stay inside the dial.</summary>
public sealed class DashboardLayout : InitializePlayer
{
    /// <summary>The panel behind everything; its right edge stays at the window's margin.</summary>
    public RectTransform? Cluster;
    public RectTransform? Turbo, Damage, Boost;
    /// <summary>The speed reading in the dial's centre.</summary>
    public UiText? Speed;

    /// <summary>Left edge of the right-hand column, panel units.</summary>
    public float ColumnX = 246f;
    /// <summary>Gap kept round the column's contents.</summary>
    public float Inset = 14f;
    public float PanelHeight = 240f;
    public float TurboSize = 108f;
    public float DamageWidth = 62f;
    public float DamageHeight = 108f;
    public float BoostWidth = 150f;
    public float BoostHeight = 40f;
    public float Gap = 8f;

    /// <summary>Speed font sizes by digits shown: up to three, four, five or more.</summary>
    public float SpeedSize = 58f, FourDigitSpeedSize = 42f, LongSpeedSize = 32f;

    private int _shownLength = -1;

    /// <summary>Width of the panel for a car with or without a turbo and boost.</summary>
    public float PanelWidth(bool turbo, bool boost)
    {
        var top = turbo ? TurboSize + Gap + DamageWidth : DamageWidth;
        var column = boost ? MathF.Max(top, BoostWidth) : top;
        return ColumnX + column + Inset;
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        var car = Car;
        Arrange(car is { Engine.EnableTurbo: true }, car is { Engine.EnableBoost: true });
        return IsInitialized;
    }

    /// <summary>Places the column's gauges and sizes the panel to them.</summary>
    public void Arrange(bool turbo, bool boost)
    {
        if (Cluster is null) return;
        var width = PanelWidth(turbo, boost);
        Cluster.SizeDelta = new Vector2(width, PanelHeight);
        var columnWidth = width - ColumnX - Inset;
        // The top row (turbo and damage) is centred in the panel, or in the space above the boost bar.
        var rowHeight = MathF.Max(turbo ? TurboSize : 0f, DamageHeight);
        var free = boost ? PanelHeight - BoostHeight - 2f * Inset - Gap : PanelHeight - 2f * Inset;
        var rowTop = Inset + MathF.Max(0f, (free - rowHeight) * 0.5f);
        var rowWidth = turbo ? TurboSize + Gap + DamageWidth : DamageWidth;
        var x = ColumnX + (columnWidth - rowWidth) * 0.5f;
        if (Turbo is not null && turbo)
        {
            Turbo.AnchoredPosition = new Vector2(x, rowTop + (rowHeight - TurboSize) * 0.5f);
            x += TurboSize + Gap;
        }
        if (Damage is not null)
        {
            Damage.AnchoredPosition = new Vector2(x, rowTop + (rowHeight - DamageHeight) * 0.5f);
            Damage.SizeDelta = new Vector2(DamageWidth, DamageHeight);
        }
        if (Boost is not null && boost)
        {
            Boost.AnchoredPosition = new Vector2(ColumnX, PanelHeight - Inset - BoostHeight);
            ResizeBoost(Boost, columnWidth);
        }
    }

    // The speed text changes a few times a second; only its length decides the size, so nothing is allocated.
    protected override void OnAfterUpdate()
    {
        if (Speed is null) return;
        var length = Speed.Text.Length;
        if (length == _shownLength) return;
        _shownLength = length;
        Speed.FontSize = length <= 3 ? SpeedSize : length == 4 ? FourDigitSpeedSize : LongSpeedSize;
    }

    private static void ResizeBoost(RectTransform boost, float width)
    {
        boost.SizeDelta = new Vector2(width, boost.SizeDelta.Y);
        for (var i = 0; i < boost.Object.ChildCount; i++)
            if (boost.Object.GetChild(i).GetComponent<RectTransform>() is { } part)
                part.SizeDelta = new Vector2(width, part.SizeDelta.Y);
    }
}
