/*
 * Draws the poster's picture as layered shapes, in coordinates whose y grows downwards from the
 * top of the picture. HouseAdvertOverlay calls BuildBack, adds the floor band, then calls
 * BuildFront on a second node at the same place, and the poster's kind picks car or road in both.
 * Car parts are worked out upwards from GroundY using the silhouette's shares, while the road runs
 * downwards from it over the floor. The order of calls is the order of layers, so moving a line
 * can hide a shape.
 */
using Kestro.Engine;

namespace Kestro.Content.Ui.Adverts;

/// <summary>The poster's picture, drawn from UI shapes: a car side-on, or a road running to a finish banner.
/// The back part lies behind the floor band, the front part on it.</summary>
internal static class PosterArt
{
    /// <summary>Size of the picture area, canvas units.</summary>
    public static readonly Vector2 Size = new(600f, 300f);
    /// <summary>Height in the picture where the floor band begins (the ground line).</summary>
    public const float GroundY = 280f;

    private const float BodyInset = 20f;
    private const float BodyLength = 560f;
    /// <summary>
    /// How far the cabin reaches down behind the body, so that no gap opens at the seam.
    /// </summary>
    private const float CabinOverlap = 24f;
    private const float CabinRadius = 44f;
    private const float WindowInset = 14f;
    private const float PillarWidth = 12f;
    /// <summary>
    /// Wheel part diameters as multiples of the tyre's diameter.
    /// </summary>
    private const float ArchScale = 1.14f;
    private const float RimScale = 0.55f;
    private const float HubScale = 0.16f;
    /// <summary>
    /// Axle positions as shares of the body length from the tail, which is on the left.
    /// </summary>
    private const float FrontAxle = 0.8f, RearAxle = 0.2f;
    private const int RoadSlices = 12;
    private const float RoadFarWidth = 70f, RoadNearWidth = 620f, RoadSliceHeight = 16f;
    private const int BannerSquares = 10;
    private static readonly Vector2 BannerSquare = new(14f, 12f);
    private static readonly Color Glass = Color.FromHex("#BFD7EA");
    private static readonly Color Tyre = Color.FromHex("#16161D");
    private static readonly Color Rim = Color.FromHex("#C9CED6");
    private static readonly Color HeadLamp = Color.FromHex("#FFF3C4");
    private static readonly Color TailLamp = Color.FromHex("#FF3B3B");
    private static readonly Color Asphalt = Color.FromHex("#2B2D42");
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    private static readonly Color SpeedLine = new(1f, 1f, 1f, 0.25f);

    public static void BuildBack(SceneObject art, HousePoster poster)
    {
        if (poster.Kind == HousePosterKind.Levels)
        {
            PosterUi.Box(art, "Sun", new Vector2(330f, 30f), new Vector2(170f, 170f), poster.Accent, UiShape.Circle);
            // The hills are large discs that reach below the ground line, where the floor band
            // hides them. Their tops, at 150 and 185, stand above GroundY, and the nearer one is
            // darker and drawn second.
            PosterUi.Box(art, "FarHill", new Vector2(-140f, 150f), new Vector2(540f, 540f), PosterUi.Shade(poster.Backdrop, 0.75f), UiShape.Circle);
            PosterUi.Box(art, "NearHill", new Vector2(250f, 185f), new Vector2(480f, 480f), PosterUi.Shade(poster.Backdrop, 0.6f), UiShape.Circle);
            return;
        }
        // A spotlight disc behind the car.
        PosterUi.Box(art, "Spotlight", new Vector2(40f, -40f), new Vector2(520f, 520f), poster.Accent.WithAlpha(0.16f), UiShape.Circle);
    }

    public static void BuildFront(SceneObject art, HousePoster poster)
    {
        if (poster.Kind == HousePosterKind.Levels) BuildRoad(art, poster);
        else BuildCar(art, poster);
    }

    private static void BuildCar(SceneObject art, HousePoster poster)
    {
        var s = poster.Silhouette;
        var h = Size.Y;
        var wheel = s.WheelSize * h;
        // Half a diameter above the ground line, so the tyre just touches it.
        var axleY = GroundY - wheel * 0.5f;
        // A quarter of the wheel is added to the ride height, so bigger wheels also lift the body.
        // For the hatchback the wheel is 0.40 * 300 = 120, the axle is at 220, the body bottom at
        // 280 - 30 - 30 = 220, its top at 220 - 102 = 118 and the cabin top at 118 - 90 = 28.
        var bodyBottom = GroundY - s.RideHeight * h - wheel * 0.25f;
        var bodyTop = bodyBottom - s.BodyHeight * h;
        var cabinTop = bodyTop - s.CabinHeight * h;
        var cabinX = BodyInset + s.CabinStart * BodyLength;
        var cabinW = s.CabinLength * BodyLength;
        var paint = poster.Paint;

        // Each line starts 16 further right and is 12 shorter, so they end at 10, 14 and 18, just
        // short of the body's tail at 20.
        for (var i = 0; i < 3; i++)
            PosterUi.Box(art, "SpeedLine", new Vector2(-70f + i * 16f, bodyTop + 14f + i * 26f), new Vector2(80f - i * 12f, 5f), SpeedLine);
        PosterUi.Box(art, "Shadow", new Vector2(6f, GroundY - 12f), new Vector2(Size.X - 12f, 24f), Shadow, UiShape.RoundedRectangle, 12f);

        // Comes before the body, which covers the overlap at its foot.
        PosterUi.Box(art, "Cabin", new Vector2(cabinX, cabinTop), new Vector2(cabinW, bodyTop - cabinTop + CabinOverlap), PosterUi.Shade(paint, 0.9f), UiShape.RoundedRectangle, CabinRadius);
        // The inset is taken at the top, and 4 units of cabin remain between the glass and the
        // body.
        var windowH = bodyTop - cabinTop - WindowInset - 4f;
        // Two equal windows share what is left after both insets and the pillar. A hatchback cabin
        // of 0.55 * 560 = 308 gives (308 - 28 - 12) / 2 = 134 each.
        var windowW = (cabinW - 2f * WindowInset - PillarWidth) * 0.5f;
        PosterUi.Box(art, "RearWindow", new Vector2(cabinX + WindowInset, cabinTop + WindowInset), new Vector2(windowW, windowH), Glass, UiShape.RoundedRectangle, 16f);
        PosterUi.Box(art, "FrontWindow", new Vector2(cabinX + WindowInset + windowW + PillarWidth, cabinTop + WindowInset), new Vector2(windowW, windowH), Glass, UiShape.RoundedRectangle, 16f);

        var bodyH = bodyBottom - bodyTop;
        PosterUi.Box(art, "Body", new Vector2(BodyInset, bodyTop), new Vector2(BodyLength, bodyH), paint, UiShape.RoundedRectangle, bodyH * 0.42f);
        PosterUi.Box(art, "Stripe", new Vector2(BodyInset + 10f, bodyTop + bodyH * 0.42f), new Vector2(BodyLength - 20f, 8f), poster.Accent.WithAlpha(0.85f), UiShape.RoundedRectangle, 4f);
        PosterUi.Box(art, "DoorLine", new Vector2(cabinX + cabinW * 0.5f, bodyTop + 6f), new Vector2(3f, bodyH - 18f), PosterUi.Shade(paint, 0.7f));
        // The car faces right, so the head lamp sits at the right end of the body and the tail
        // lamp at the left.
        PosterUi.Box(art, "HeadLamp", new Vector2(BodyInset + BodyLength - 30f, bodyTop + 16f), new Vector2(26f, 14f), HeadLamp, UiShape.RoundedRectangle, 6f);
        PosterUi.Box(art, "TailLamp", new Vector2(BodyInset + 2f, bodyTop + 16f), new Vector2(18f, 14f), TailLamp, UiShape.RoundedRectangle, 5f);

        BuildWheel(art, "RearWheel", BodyInset + RearAxle * BodyLength, axleY, wheel, poster);
        BuildWheel(art, "FrontWheel", BodyInset + FrontAxle * BodyLength, axleY, wheel, poster);
    }

    private static void BuildWheel(SceneObject art, string name, float centreX, float centreY, float diameter, HousePoster poster)
    {
        // Largest disc first, because each later one covers the middle of the one before. The arch
        // has the same shade of the backdrop as the floor band in HouseAdvertOverlay, so it looks
        // like a gap cut in the body; change both factors together.
        Disc(art, name + "Arch", centreX, centreY, diameter * ArchScale, PosterUi.Shade(poster.Backdrop, 0.55f));
        Disc(art, name, centreX, centreY, diameter, Tyre);
        Disc(art, name + "Rim", centreX, centreY, diameter * RimScale, Rim);
        Disc(art, name + "Hub", centreX, centreY, diameter * HubScale, PosterUi.Shade(poster.Accent, 0.8f));
    }

    /// <summary>
    /// Turns a centre and diameter into the top-left corner and size that Box expects.
    /// </summary>
    private static void Disc(SceneObject art, string name, float centreX, float centreY, float diameter, Color color) =>
        PosterUi.Box(art, name, new Vector2(centreX - diameter * 0.5f, centreY - diameter * 0.5f), new Vector2(diameter, diameter), color, UiShape.Circle);

    private static void BuildRoad(SceneObject art, HousePoster poster)
    {
        var centre = Size.X * 0.5f;
        for (var i = 0; i < RoadSlices; i++)
        {
            // Runs from exactly 0 at the far slice to 1 at the near one, so RoadSlices must be at
            // least 2 to avoid dividing by zero.
            var t = i / (float)(RoadSlices - 1);
            // Squaring t widens the road slowly at first and faster near the viewer: slice 5 has t
            // of about 0.45 and a width of about 184, where a straight line would give 320.
            var width = GameMath.Lerp(RoadFarWidth, RoadNearWidth, t * t);
            // Twelve slices of 16 reach 192 units below the ground line, past the picture's own
            // height of 300 and about as far as the floor band's 190.
            var y = GroundY + i * RoadSliceHeight;
            // The extra unit of height overlaps the next slice and hides seams. The shade goes
            // from 0.8 far away to 1.2 up close.
            PosterUi.Box(art, "Road", new Vector2(centre - width * 0.5f, y), new Vector2(width, RoadSliceHeight + 1f), PosterUi.Shade(Asphalt, 0.8f + 0.4f * t));
            // Dashes fall on odd slices, leaving gaps on the even ones, and are inset 3 units at
            // top and bottom.
            if (i % 2 == 1)
            {
                var dash = GameMath.Lerp(4f, 22f, t);
                PosterUi.Box(art, "Dash", new Vector2(centre - dash * 0.5f, y + 3f), new Vector2(dash, RoadSliceHeight - 6f), poster.Paint);
            }
        }
        // Ten squares of 14 make the banner 140 wide, from x 230 to 370, with the posts just
        // outside it.
        var bannerW = BannerSquares * BannerSquare.X;
        var bannerX = centre - bannerW * 0.5f;
        var bannerY = GroundY - 90f;
        PosterUi.Box(art, "LeftPost", new Vector2(bannerX - 6f, bannerY), new Vector2(6f, GroundY - bannerY), poster.Paint);
        PosterUi.Box(art, "RightPost", new Vector2(bannerX + bannerW, bannerY), new Vector2(6f, GroundY - bannerY), poster.Paint);
        // Adding row and column alternates the colours both ways, starting with white at the top
        // left.
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < BannerSquares; col++)
                PosterUi.Box(art, "Check", new Vector2(bannerX + col * BannerSquare.X, bannerY + row * BannerSquare.Y), BannerSquare,
                    (row + col) % 2 == 0 ? Color.White : Tyre);
    }
}
