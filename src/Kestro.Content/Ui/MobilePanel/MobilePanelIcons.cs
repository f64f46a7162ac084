/*
 * Holds the recipes for the panel's icons as lists of shapes added and cut in unit coordinates,
 * with y growing downwards. Each private Lazy keeps one recipe, and the property that reads it
 * runs the recipe on first access and then hands every caller the same sprite. MobilePanelBuilder
 * reads these properties while it makes the buttons; the pixels are painted only when a sprite is
 * first drawn. Step order matters throughout, because a cut thins only the coverage laid down
 * before it.
 */
using Kestro.Engine;
using static Kestro.Content.Ui.MobilePanel.IconPainter;

namespace Kestro.Content.Ui.MobilePanel;

/// <summary>The panel's icons, painted in code once and shared by every panel (sprites are assets).</summary>
internal static class MobilePanelIcons
{
    /// <summary>
    /// The triangle's corners average to x = 0.507, so its visual weight sits near the middle
    /// although the tip reaches 0.2 and the base stops at 0.66. SteerRightIcon mirrors it with x
    /// becoming 1 - x.
    /// </summary>
    private static readonly Lazy<UiSprite> SteerLeftIcon = new(() => new IconPainter()
        .Add(Polygon(0.66f, 0.18f, 0.66f, 0.82f, 0.2f, 0.5f)).ToSprite());

    private static readonly Lazy<UiSprite> SteerRightIcon = new(() => new IconPainter()
        .Add(Polygon(0.34f, 0.18f, 0.34f, 0.82f, 0.8f, 0.5f)).ToSprite());

    // A ribbed pedal: the throttle tall and narrow, the brake broad.
    private static readonly Lazy<UiSprite> GasIcon = new(() => Pedal(0.3f, 0.06f, 0.7f, 0.94f, ribs: 5));
    /// <summary>
    /// Three ribs over a height of 0.56 give a pitch of 0.14, close to the throttle's 0.88 / 6 =
    /// 0.147, so both pedals look equally ribbed.
    /// </summary>
    private static readonly Lazy<UiSprite> BrakeIcon = new(() => Pedal(0.14f, 0.22f, 0.86f, 0.78f, ribs: 3));

    private static readonly Lazy<UiSprite> BoltIcon = new(() => new IconPainter()
        .Add(Polygon(0.58f, 0.06f, 0.22f, 0.56f, 0.46f, 0.56f, 0.38f, 0.94f, 0.78f, 0.4f, 0.54f, 0.4f, 0.66f, 0.06f)).ToSprite());

    // The parking-brake sign: a P in a ring, with the brake drum's arcs either side.
    private static readonly Lazy<UiSprite> HandBrakeIcon = new(() => new IconPainter()
        .Add(Ring(0.5f, 0.5f, 0.43f, 0.065f))
        .Cut(Wedge(0.5f, 0.5f, 0.5f, 225f, 315f))
        .Cut(Wedge(0.5f, 0.5f, 0.5f, 45f, 135f))
        .Add(Ring(0.5f, 0.5f, 0.3f, 0.07f))
        .Add(RoundedBox(0.4f, 0.31f, 0.65f, 0.55f, 0.11f))
        .Cut(RoundedBox(0.47f, 0.38f, 0.575f, 0.48f, 0.045f))
        .Add(Box(0.4f, 0.31f, 0.5f, 0.38f))
        .Add(Box(0.4f, 0.31f, 0.47f, 0.69f))
        .ToSprite());

    /// <summary>
    /// One outline makes head and shaft: the head is 0.64 tall, the shaft 0.24. TurnRightIcon uses
    /// the same points with x mirrored to 1 - x, so change both together.
    /// </summary>
    private static readonly Lazy<UiSprite> TurnLeftIcon = new(() => new IconPainter()
        .Add(Polygon(0.1f, 0.5f, 0.46f, 0.18f, 0.46f, 0.38f, 0.9f, 0.38f, 0.9f, 0.62f, 0.46f, 0.62f, 0.46f, 0.82f)).ToSprite());

    private static readonly Lazy<UiSprite> TurnRightIcon = new(() => new IconPainter()
        .Add(Polygon(0.9f, 0.5f, 0.54f, 0.18f, 0.54f, 0.38f, 0.1f, 0.38f, 0.1f, 0.62f, 0.54f, 0.62f, 0.54f, 0.82f)).ToSprite());

    // The hazard sign: a triangle inside a triangle.
    private static readonly Lazy<UiSprite> HazardIcon = new(() => new IconPainter()
        .Add(Polygon(0.5f, 0.08f, 0.95f, 0.88f, 0.05f, 0.88f))
        .Cut(Polygon(0.5f, 0.24f, 0.81f, 0.79f, 0.19f, 0.79f))
        .Add(Polygon(0.5f, 0.4f, 0.66f, 0.7f, 0.34f, 0.7f))
        .Cut(Polygon(0.5f, 0.5f, 0.57f, 0.63f, 0.43f, 0.63f))
        .ToSprite());

    // The headlamp sign: a lamp with its flat face to the left and three beams.
    private static readonly Lazy<UiSprite> LightsIcon = new(() => new IconPainter()
        .Add(Polygon(Arc(0.52f, 0.5f, 0.36f, 0.3f, -90f, 90f, 24)))
        .Cut(Polygon(Arc(0.52f, 0.5f, 0.26f, 0.2f, -90f, 90f, 24)))
        .Add(Box(0.52f, 0.2f, 0.6f, 0.8f))
        .Add(RoundedBox(0.06f, 0.27f, 0.42f, 0.35f, 0.04f))
        .Add(RoundedBox(0.06f, 0.46f, 0.42f, 0.54f, 0.04f))
        .Add(RoundedBox(0.06f, 0.65f, 0.42f, 0.73f, 0.04f))
        .ToSprite());

    // A box trailer with its wheel and tow bar.
    private static readonly Lazy<UiSprite> TrailerIcon = new(() => new IconPainter()
        .Add(RoundedBox(0.34f, 0.22f, 0.94f, 0.64f, 0.05f))
        .Add(Box(0.08f, 0.57f, 0.36f, 0.63f))
        .Add(Circle(0.08f, 0.6f, 0.06f))
        .Cut(Circle(0.62f, 0.7f, 0.17f))
        .Add(Circle(0.62f, 0.7f, 0.12f))
        .Cut(Circle(0.62f, 0.7f, 0.045f))
        .ToSprite());

    /// <summary>
    /// The hump overlaps the body between y 0.3 and 0.36, which leaves no seam. Cutting the 0.2
    /// circle before adding the 0.12 one leaves a clear ring 0.08 wide around the lens.
    /// </summary>
    private static readonly Lazy<UiSprite> CameraIcon = new(() => new IconPainter()
        .Add(RoundedBox(0.1f, 0.3f, 0.9f, 0.82f, 0.08f))
        .Add(RoundedBox(0.34f, 0.18f, 0.62f, 0.36f, 0.04f))
        .Cut(Circle(0.5f, 0.56f, 0.2f))
        .Add(Circle(0.5f, 0.56f, 0.12f))
        .Cut(Circle(0.78f, 0.4f, 0.035f))
        .ToSprite());

    // A car seen from the side with an upward arrow: put back on its wheels.
    private static readonly Lazy<UiSprite> ResetCarIcon = new(() => CarSide(0.5f)
        .Add(Polygon(0.5f, 0.02f, 0.68f, 0.2f, 0.56f, 0.2f, 0.56f, 0.34f, 0.44f, 0.34f, 0.44f, 0.2f, 0.32f, 0.2f))
        .ToSprite());

    // A car seen from the side with a forward arrow: the next car.
    private static readonly Lazy<UiSprite> NextCarIcon = new(() => CarSide(0.56f)
        .Add(Polygon(0.96f, 0.2f, 0.78f, 0.02f, 0.78f, 0.13f, 0.46f, 0.13f, 0.46f, 0.27f, 0.78f, 0.27f, 0.78f, 0.38f))
        .ToSprite());

    // A circular arrow: play the level again from the start.
    private static readonly Lazy<UiSprite> RestartIcon = new(() => new IconPainter()
        .Add(Ring(0.5f, 0.54f, 0.3f, 0.1f))
        .Cut(Wedge(0.5f, 0.54f, 0.5f, 250f, 320f))
        .Add(Polygon(0.5f, 0.1f, 0.7f, 0.24f, 0.5f, 0.38f))
        .ToSprite());

    private static readonly Lazy<UiSprite> ChevronDownIcon = new(() => new IconPainter()
        .Add(Polygon(0.16f, 0.34f, 0.28f, 0.22f, 0.5f, 0.44f, 0.72f, 0.22f, 0.84f, 0.34f, 0.5f, 0.68f)).ToSprite());

    /// <summary>
    /// ChevronDownIcon with y mirrored to 1 - y, so the two tabs match.
    /// </summary>
    private static readonly Lazy<UiSprite> ChevronUpIcon = new(() => new IconPainter()
        .Add(Polygon(0.16f, 0.66f, 0.28f, 0.78f, 0.5f, 0.56f, 0.72f, 0.78f, 0.84f, 0.66f, 0.5f, 0.32f)).ToSprite());

    /// <summary>
    /// Lazy in its default mode lets one thread run the recipe and also keeps an exception it
    /// throws, so a failed recipe is not tried again.
    /// </summary>
    public static UiSprite SteerLeft => SteerLeftIcon.Value;
    public static UiSprite SteerRight => SteerRightIcon.Value;
    public static UiSprite Gas => GasIcon.Value;
    public static UiSprite Brake => BrakeIcon.Value;
    public static UiSprite Boost => BoltIcon.Value;
    public static UiSprite HandBrake => HandBrakeIcon.Value;
    public static UiSprite TurnLeft => TurnLeftIcon.Value;
    public static UiSprite TurnRight => TurnRightIcon.Value;
    public static UiSprite Hazard => HazardIcon.Value;
    public static UiSprite Lights => LightsIcon.Value;
    public static UiSprite Trailer => TrailerIcon.Value;
    public static UiSprite ChangeView => CameraIcon.Value;
    public static UiSprite ResetCar => ResetCarIcon.Value;
    public static UiSprite NextCar => NextCarIcon.Value;
    public static UiSprite Restart => RestartIcon.Value;
    public static UiSprite ChevronDown => ChevronDownIcon.Value;
    public static UiSprite ChevronUp => ChevronUpIcon.Value;

    /// <summary>
    /// Draws a rounded plate with evenly spaced slots cut through it. Dividing by ribs + 1 leaves a
    /// full pitch between the outer slot centres and the plate's ends: the brake, from y 0.22 to
    /// 0.78 with three ribs, gets centres at 0.36, 0.50 and 0.64.
    /// </summary>
    private static UiSprite Pedal(float x0, float y0, float x1, float y1, int ribs)
    {
        var painter = new IconPainter().Add(RoundedBox(x0, y0, x1, y1, 0.08f));
        var inset = (x1 - x0) * 0.2f;
        var pitch = (y1 - y0) / (ribs + 1);
        var rib = pitch * 0.32f;
        for (var i = 1; i <= ribs; i++)
        {
            var y = y0 + pitch * i;
            // Cut changes this painter and returns it, so the result can be dropped. A radius of
            // half the slot's height makes its ends fully round.
            painter.Cut(RoundedBox(x0 + inset, y - rib * 0.5f, x1 - inset, y + rib * 0.5f, rib * 0.5f));
        }
        return painter.ToSprite();
    }

    /// <summary>A side view of a car whose roof top lies at <paramref name="roofTop"/>.</summary>
    private static IconPainter CarSide(float roofTop)
    {
        // The wheels reach down to body + 0.245, which is roofTop + 0.405, so a roofTop above
        // 0.595 would push them off the icon. The callers' 0.5 and 0.56 end at 0.905 and 0.965.
        var body = roofTop + 0.16f;
        // The windows are cut before the body is added, and the arches after it, so that each cut
        // meets the part it shapes. The cabin dips 0.01 into the body to close the joint, and the
        // wheels are smaller than their arches by 0.035 all round. The unfinished painter is
        // returned so that callers can add their arrow above the roof.
        return new IconPainter()
            .Add(Polygon(0.28f, body + 0.01f, 0.38f, roofTop, 0.64f, roofTop, 0.76f, body + 0.01f))
            .Cut(Polygon(0.35f, body - 0.02f, 0.41f, roofTop + 0.05f, 0.49f, roofTop + 0.05f, 0.49f, body - 0.02f))
            .Cut(Polygon(0.53f, body - 0.02f, 0.53f, roofTop + 0.05f, 0.62f, roofTop + 0.05f, 0.69f, body - 0.02f))
            .Add(RoundedBox(0.06f, body, 0.94f, body + 0.16f, 0.05f))
            .Cut(Circle(0.27f, body + 0.17f, 0.11f))
            .Cut(Circle(0.73f, body + 0.17f, 0.11f))
            .Add(Circle(0.27f, body + 0.17f, 0.075f))
            .Add(Circle(0.73f, body + 0.17f, 0.075f));
    }
}
