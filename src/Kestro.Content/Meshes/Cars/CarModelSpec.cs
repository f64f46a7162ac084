using Kestro.Engine;

namespace Kestro.Content.Meshes.Cars;

/// <summary>A point of the car's side silhouette (the top line seen from the side).</summary>
/// <param name="Along">0 at the nose, 1 at the tail.</param>
/// <param name="Height">Share of the overall height (0..1) at that point.</param>
public readonly record struct ProfilePoint(float Along, float Height);

/// <summary>How the paint is laid out over the body.</summary>
public enum CarLivery
{
    /// <summary>One colour all over.</summary>
    Solid,
    /// <summary>Twin accent stripes from nose to tail over bonnet, roof and boot.</summary>
    CentreStripes,
    /// <summary>An accent band along both sides at door height, and a stripe across the bonnet.</summary>
    SideStripe,
    /// <summary>Body colour with accent-coloured doors and roof (the patrol look).</summary>
    TwoTone,
}

/// <summary>Extras a car's model carries.</summary>
[Flags]
public enum CarStyle
{
    None = 0,
    /// <summary>A "LightBarMount" marker on the roof.</summary>
    LightBarMount = 1 << 0,
    /// <summary>A rack of bars on the roof.</summary>
    RoofRack = 1 << 1,
    /// <summary>A wing on the boot lid.</summary>
    Spoiler = 1 << 2,
    /// <summary>A tube guard in front of the nose.</summary>
    BullBar = 1 << 3,
    /// <summary>An open load bed behind the cab: the silhouette drops to the bed floor and walls rise around it.</summary>
    PickupBed = 1 << 4,
    /// <summary>A hitch ball under the rear bumper and a "TowHitch" marker.</summary>
    TowHitch = 1 << 5,
    /// <summary>An air scoop on the bonnet.</summary>
    BonnetScoop = 1 << 6,
    /// <summary>A small air vent on the roof.</summary>
    RoofVent = 1 << 7,
    /// <summary>Flaps behind all four wheels.</summary>
    MudFlaps = 1 << 8,
}

/// <summary>The design values of one car's look: sizes in metres, a side silhouette, proportions, colours and extras.
/// The model's origin is on the ground under the middle of the wheelbase; the nose points along +z.</summary>
public sealed record CarModelSpec
{
    public required string Name { get; init; }
    /// <summary>Nose to tail (m).</summary>
    public required float Length { get; init; }
    /// <summary>Body width without mirrors (m).</summary>
    public required float Width { get; init; }
    /// <summary>Ground to the top of the roof (m).</summary>
    public required float Height { get; init; }
    /// <summary>Front axle to rear axle (m).</summary>
    public required float Wheelbase { get; init; }
    /// <summary>Distance between the left and right wheel centres (m).</summary>
    public required float TrackWidth { get; init; }
    /// <summary>Nose to the front axle (m); the rest of the length behind the wheelbase is the rear overhang.</summary>
    public required float FrontOverhang { get; init; }
    /// <summary>Ground to the underside of the body (m).</summary>
    public required float GroundClearance { get; init; }
    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }
    /// <summary>How far below its resting height the wheel node sits: the wheel centre at full suspension extension (m).</summary>
    public float SuspensionDrop { get; init; } = 0.1f;
    /// <summary>Height of the centre-of-mass marker above the ground (m).</summary>
    public required float CentreOfMassHeight { get; init; }

    /// <summary>The top line from nose to tail, in order of <see cref="ProfilePoint.Along"/>.</summary>
    public required IReadOnlyList<ProfilePoint> Silhouette { get; init; }
    /// <summary>Ground to the shoulder where the body sides end and the glasshouse begins (m).</summary>
    public required float BeltHeight { get; init; }
    /// <summary>Where the windscreen meets the bonnet (share of the length from the nose): the bonnet's length.</summary>
    public required float WindscreenStart { get; init; }
    /// <summary>Where the roof begins.</summary>
    public required float RoofStart { get; init; }
    /// <summary>Where the roof ends and the rear window (or the cab back) begins.</summary>
    public required float RoofEnd { get; init; }
    /// <summary>Where the rear window meets the boot (or the bed): the rest is the boot.</summary>
    public required float RearWindowEnd { get; init; }
    /// <summary>Roof width as a share of the body width (the narrowing of the glasshouse).</summary>
    public float RoofWidthShare { get; init; } = 0.8f;
    /// <summary>How much the roof and bonnet middle rise above their edges (m).</summary>
    public float Crown { get; init; } = 0.05f;
    /// <summary>Plan-view rounding of the nose and of the tail (m).</summary>
    public float NoseRounding { get; init; } = 0.35f;
    public float TailRounding { get; init; } = 0.3f;
    /// <summary>Rounding of the lower body edge and of the shoulder (m).</summary>
    public float LowerRounding { get; init; } = 0.12f;
    public float ShoulderRounding { get; init; } = 0.08f;
    /// <summary>Length of each side's door (m).</summary>
    public float DoorLength { get; init; } = 1.1f;

    public required Color BodyColor { get; init; }
    public required Color AccentColor { get; init; }
    /// <summary>Colour and opacity of the glass.</summary>
    public Color GlassTint { get; init; } = new(0.12f, 0.16f, 0.2f, 0.72f);
    public Color RimColor { get; init; } = new(0.78f, 0.79f, 0.81f);
    public Color CaliperColor { get; init; } = new(0.2f, 0.2f, 0.22f);
    /// <summary>Bumper colour (black plastic, or the paint on some cars).</summary>
    public Color BumperColor { get; init; } = new(0.1f, 0.1f, 0.11f);
    public CarLivery Livery { get; init; } = CarLivery.Solid;
    public CarStyle Style { get; init; } = CarStyle.None;

    /// <summary>Whether the style flag is set.</summary>
    public bool Has(CarStyle flag) => (Style & flag) == flag;

    /// <summary>Rear axle to tail (m).</summary>
    public float RearOverhang => Length - Wheelbase - FrontOverhang;

    /// <summary>Throws a message naming the car and the value that is out of shape.</summary>
    public void Validate()
    {
        void Require(bool ok, string what)
        {
            if (!ok) throw new ArgumentException($"car model '{Name}': {what}");
        }
        Require(Length > 0f && Width > 0f && Height > 0f, $"length, width and height must be positive (got {Length}, {Width}, {Height})");
        Require(Wheelbase > 0f && FrontOverhang > 0f && RearOverhang > 0f, $"wheelbase {Wheelbase} and front overhang {FrontOverhang} must leave a rear overhang inside the length {Length}");
        Require(TrackWidth > 0f && TrackWidth < Width + WheelWidth, $"track width {TrackWidth} must be positive and fit the body width {Width}");
        Require(WheelRadius > 0f && WheelWidth > 0f, $"wheel radius {WheelRadius} and width {WheelWidth} must be positive");
        Require(WheelRadius * 2f < FrontOverhang + Wheelbase * 0.5f && WheelRadius < RearOverhang + Wheelbase * 0.5f, "the wheels do not fit under the body");
        Require(GroundClearance > 0f && GroundClearance < BeltHeight && BeltHeight < Height, $"ground clearance {GroundClearance} < belt {BeltHeight} < height {Height} expected");
        Require(Silhouette is { Count: >= 2 }, "the silhouette needs at least two points");
        for (var i = 0; i < Silhouette.Count; i++)
        {
            var p = Silhouette[i];
            Require(p.Along is >= 0f and <= 1f && p.Height is > 0f and <= 1f, $"silhouette point {i} ({p.Along}, {p.Height}) must lie in 0..1");
            Require(i == 0 || p.Along >= Silhouette[i - 1].Along, $"silhouette point {i} is not behind point {i - 1}");
        }
        Require(WindscreenStart > 0f && WindscreenStart <= RoofStart && RoofStart < RoofEnd && RoofEnd <= RearWindowEnd && RearWindowEnd < 1f,
            $"proportions must run nose to tail: windscreen {WindscreenStart}, roof {RoofStart}..{RoofEnd}, rear window end {RearWindowEnd}");
        Require(RoofWidthShare is > 0.3f and <= 1f, $"roof width share {RoofWidthShare} must lie in 0.3..1");
        Require(DoorLength > 0f && DoorLength < Wheelbase, $"door length {DoorLength} must fit the wheelbase {Wheelbase}");
    }
}
