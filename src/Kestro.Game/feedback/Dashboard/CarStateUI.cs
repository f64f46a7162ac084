using Kestro.Engine;

namespace Kestro;

/// <summary>The player's dashboard: speed with its unit, gear, tachometer needle and fill in the rev colours,
/// turbo gauge, boost bar and a damage diagram with one icon per wheel and one for the engine. The per-frame gauges
/// live in CarStateUIGauges.cs.</summary>
public partial class CarStateUI : InitializePlayer
{
    /// <summary>Gear label while in neutral or during a shift.</summary>
    public const string NeutralGear = "N";
    /// <summary>Gear label in reverse.</summary>
    public const string RearGear = "R";
    /// <summary>Unit label for kilometres per hour.</summary>
    public const string KphUnits = "kmh";
    /// <summary>Unit label for miles per hour.</summary>
    public const string MphUnits = "mph";
    /// <summary>Name of a cloned wheel icon: the template's name and the wheel index.</summary>
    public const string WheelImageNameFormat = "{0}_{1}";

    /// <summary>Rev band that picks the colour of the gear label, gear ring and needle.</summary>
    public enum RpmState { Low = 0, Medium = 1, High = 2 }

    /// <summary>Seconds between two speed read-out updates; 0 updates every frame.</summary>
    public float UpdateSpeedTime;
    public UiText? CurrentSpeedText;
    public UiText? CurrentGearText;
    /// <summary>Unit label, set when the dashboard is created.</summary>
    public UiText? MeasurementUnits;
    /// <summary>Ring around the gear label, tinted with the rev colour.</summary>
    public UiImage? GearCircleImage;
    /// <summary>Tachometer needle graphic, tinted with the rev colour.</summary>
    public UiImage? ArrowImage;
    /// <summary>Node turned about the screen normal to move the tachometer needle.</summary>
    public RectTransform? ArrowRotateTransform;
    /// <summary>Needle angle at 0 rpm, degrees (positive turns counter-clockwise on screen).</summary>
    public float ZeroRpmArrowAngle;
    /// <summary>Needle angle at the engine's maximum rpm, degrees.</summary>
    public float MaxRpmArrowAnle;
    public UiImage? FillTachometrImage;
    public float ZeroRpmFill;
    public float MaxRpmFill;
    public Color LowRpmColor = Color.Black;
    public Color MediumRpmColor = Color.Black;
    public Color HighRpmColor = Color.Black;
    /// <summary>Speed of the rev-colour fade per second: a fade lasts 1 / this seconds.</summary>
    public float ChangeColorSpeed = 10f;
    /// <summary>Turbo gauge group, shown only for engines with a turbo.</summary>
    public SceneObject? TurboStateGO;
    public RectTransform? TurboArrowTransform;
    /// <summary>Turbo needle angle at no boost pressure, degrees.</summary>
    public float ZeroTurboAngle;
    /// <summary>Turbo needle angle at full boost pressure, degrees.</summary>
    public float MaxTurboAngle = -90f;
    /// <summary>Boost bar group, shown only for engines with boost.</summary>
    public SceneObject? BoostStateGO;
    public UiImage? BoostFillImage;
    public float ZeroBoostFillAmount;
    public float MaxBoostFillAmount = 1f;
    /// <summary>Colour of a part at full health.</summary>
    public Color FullHPPartColor = Color.Black;
    /// <summary>Colour of a damaged part near full health (the upper end of the blend).</summary>
    public Color HightHPPartColor = Color.Black;
    /// <summary>Colour of a damaged part near death (the lower end of the blend).</summary>
    public Color LowHPPartColor = Color.Black;
    public Color DeadPartColor = Color.Black;
    /// <summary>Distance of the outermost wheel icon from the diagram centre, UI units.</summary>
    public float MaxLocalDistanceBetweenWheels = 20f;
    /// <summary>Wheel icon cloned once per wheel and then hidden.</summary>
    public UiImage? WheelImageRef;
    public UiImage? EngineImage;

    /// <summary>Gear last shown.</summary>
    public int CurrentGear { get; private set; }
    /// <summary>Seconds left to the next speed update.</summary>
    public float UpdateSpeedTimer { get; private set; }
    /// <summary>Rev band last shown.</summary>
    public RpmState CurrentRpmState { get; private set; } = RpmState.Low;
    /// <summary>The running colour fade, or null.</summary>
    public RoutineHandle? SetColorCoroutine { get; private set; }
    /// <summary>One cloned icon per wheel, in the vehicle's wheel order (null where a wheel is missing).</summary>
    public UiImage?[] WheelImages { get; private set; } = Array.Empty<UiImage?>();
    /// <summary>Every health-change subscription made, so it can be undone.</summary>
    public Dictionary<DamageableObject, Action<float>> ActionsDict { get; } = new();

    protected override void OnCreate()
    {
        if (MeasurementUnits is null) return;
        if (B.Settings is null)
        {
            Log.Error($"[{Name}] CarStateUI: no game settings are registered, the speed unit is unknown");
            return;
        }
        MeasurementUnits.Text = B.GameSettings.EnumMeasurementSystem == MeasurementSystem.KM ? KphUnits : MphUnits;
    }

    /// <summary>Binds the dashboard to <paramref name="vehicle"/>: shows the turbo and boost groups the engine has and
    /// builds the damage diagram.</summary>
    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        ClearDamageDiagram();
        var car = Car;
        TurboStateGO?.SetActive(car is { Engine.EnableTurbo: true });
        BoostStateGO?.SetActive(car is { Engine.EnableBoost: true });
        if (!IsInitialized) return false;
        BuildWheelIcons(vehicle!.Wheels);
        var engine = car?.EngineDamageableObject;
        EngineImage?.Object.SetActive(engine.IsAlive());
        if (engine.IsAlive()) Watch(engine!, EngineImage);
        return IsInitialized;
    }

    /// <summary>Colours <paramref name="image"/> by the health of <paramref name="part"/>.</summary>
    public void OnChangeHealthPart(DamageableObject part, UiImage? image)
    {
        if (image is null || !part.IsAlive()) return;
        image.Color = GetPartColor(part.HealthPercent);
    }

    /// <summary>Full colour at full health, dead colour at none, and between them the blend from the low to the high colour.</summary>
    public Color GetPartColor(float healthPercent) =>
        healthPercent >= 1f ? FullHPPartColor
        : healthPercent <= 0f ? DeadPartColor
        : Color.Lerp(LowHPPartColor, HightHPPartColor, healthPercent);

    protected override void OnDestroyed() => Unsubscribe();

    /// <summary>One icon per wheel, laid out like the wheels seen from above (the nose up on screen), the outermost
    /// at <see cref="MaxLocalDistanceBetweenWheels"/> from the centre.</summary>
    private void BuildWheelIcons(Wheel[] wheels)
    {
        var template = WheelImageRef;
        WheelImages = new UiImage?[wheels.Length];
        if (template is null)
        {
            if (wheels.Length > 0) Log.Warning($"[{Name}] CarStateUI has no WheelImageRef: the damage diagram shows no wheels");
            return;
        }
        // Clones copy the template's active flag: it is shown while they are made.
        template.Object.SetActive(true);
        var farthest = 0f;
        for (var j = 0; j < wheels.Length; j++)
        {
            var wheel = wheels[j];
            if (!wheel.IsAlive()) continue;
            var copy = Host.Spawn(template.Object, template.Object.Parent);
            copy.Name = string.Format(WheelImageNameFormat, template.Object.Name, j);
            var icon = copy.GetComponent<UiImage>();
            WheelImages[j] = icon;
            Watch(wheel, icon);
            farthest = MathF.Max(farthest, wheel.LocalPositionOnAwake.Length());
        }
        template.Object.SetActive(false);
        var scale = farthest > 0f ? MaxLocalDistanceBetweenWheels / farthest : 0f;
        for (var j = 0; j < wheels.Length; j++)
        {
            if (WheelImages[j] is not { } icon) continue;
            var at = wheels[j].LocalPositionOnAwake;
            // The UI's y grows downwards, so the car's forward z goes to negative y.
            icon.RectTransform.AnchoredPosition = new Vector2(at.X * scale, -at.Z * scale);
        }
    }

    /// <summary>Shows the part's health on <paramref name="image"/> now and whenever it changes.</summary>
    private void Watch(DamageableObject part, UiImage? image)
    {
        if (ActionsDict.ContainsKey(part)) return;
        Action<float> handler = _ => OnChangeHealthPart(part, image);
        handler(0f);
        part.OnChangeHealthAction += handler;
        ActionsDict.Add(part, handler);
    }

    /// <summary>Undoes a diagram built for an earlier car, so binding again leaves no stray icons or handlers.</summary>
    private void ClearDamageDiagram()
    {
        Unsubscribe();
        for (var j = 0; j < WheelImages.Length; j++)
            if (WheelImages[j].IsAlive()) WheelImages[j]!.Object.Destroy();
        WheelImages = Array.Empty<UiImage?>();
    }

    private void Unsubscribe()
    {
        foreach (var (part, handler) in ActionsDict) part.OnChangeHealthAction -= handler;
        ActionsDict.Clear();
    }
}
