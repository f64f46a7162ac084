/*
 * Assembles the scene tree of a full-screen advert and wires its changing parts to a
 * HouseAdvertView. Both public entry points meet in one private Build, which adds nodes from back
 * to front, so that later siblings cover earlier ones. On the way it hands the view the ring,
 * number, countdown, close button, reward line and button label, which the view's Refresh then
 * drives from the AdvertShowing. A cover built ahead has no showing yet and keeps its starting
 * state until Attach supplies one. The caller adds the returned root to a scene.
 */
using Kestro.Engine;

namespace Kestro.Content.Ui.Adverts;

/// <summary>Builds the full-screen cover of one house advert: a coloured backdrop with glows, the poster's picture on a
/// floor band, the kicker, title and line, the car's ratings and price, a call-to-action button, the "Ad" badge, and the
/// countdown that turns into a close button. The backdrop takes every pointer, so nothing below can be touched.</summary>
public static class HouseAdvertOverlay
{
    /// <summary>Height of the floor band the picture stands on, canvas units.</summary>
    public const float FloorHeight = 190f;
    private const float TextLeft = 80f, TextTop = 120f, TextWidth = 640f;
    private const float KickerSize = 22f, TitleSize = 72f, LineSize = 28f, RatingSize = 16f, PriceSize = 20f, CtaSize = 28f;
    private const float RatingRowHeight = 32f, RatingLabelWidth = 180f, RatingBarWidth = 260f, RatingBarHeight = 8f;
    /// <summary>
    /// Size of the button in canvas units, while CtaSize above is the font size of its label.
    /// </summary>
    private static readonly Vector2 CtaSize2 = new(300f, 68f);
    private static readonly Vector2 CloseSize = new(60f, 60f);
    /// <summary>
    /// Measured from the top-right corner: negative x moves left into the canvas, positive y moves
    /// down.
    /// </summary>
    private static readonly Vector2 CloseOffset = new(-26f, 22f);
    private const float CountdownRingThickness = 5f;
    private static readonly Color Badge = Color.FromHex("#FFD166");
    private static readonly Color Ink = Color.FromHex("#101018");
    private static readonly Color Soft = new(1f, 1f, 1f, 0.72f);
    private static readonly Color Faint = new(1f, 1f, 1f, 0.45f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.16f);
    private static readonly Color CountdownBack = new(0f, 0f, 0f, 0.45f);
    private static readonly Color CloseBack = new(1f, 1f, 1f, 0.95f);

    /// <summary>The cover's root object (a canvas drawn at <paramref name="sortOrder"/>), not yet in a scene.</summary>
    public static SceneObject Build(AdvertShowing showing, HousePoster poster, int sortOrder) =>
        Build(showing, poster, sortOrder, showing.IsRewarded);

    /// <summary>A cover built ahead of its showing (which <see cref="HouseAdvertView.Attach"/> gives it later), for an
    /// advert that pays no reward; not yet in a scene.</summary>
    public static SceneObject BuildAhead(HousePoster poster, int sortOrder) => Build(null, poster, sortOrder, rewarded: false);

    /// <summary>
    /// The reward flag is its own argument because showing is null for a cover built ahead and
    /// cannot be asked.
    /// </summary>
    private static SceneObject Build(AdvertShowing? showing, HousePoster poster, int sortOrder, bool rewarded)
    {
        var root = new SceneObject("HouseAdvert");
        root.AddComponent(new Canvas { SortOrder = sortOrder });
        var view = root.AddComponent<HouseAdvertView>();
        view.Showing = showing;

        // The backdrop catches every pointer: the game's UI below gets none.
        PosterUi.Fill(root, "Backdrop").AddComponent(new UiImage { Color = poster.Backdrop, RaycastTarget = true });
        BuildGlows(root, poster);

        // PictureBack and PictureFront share position, size and anchor, so PosterArt can draw both
        // in one coordinate system. They are two nodes so that the floor, added between them,
        // covers the back part and lies under the front part. Moving one means moving the other.
        var back = PosterUi.Node(root, "PictureBack", new Vector2(-70f, 40f), PosterArt.Size, new Vector2(1f, 0.5f));
        PosterArt.BuildBack(back, poster);
        var floor = new SceneObject("Floor", root);
        var floorRect = floor.AddComponent<RectTransform>();
        // Anchored to both bottom corners with the pivot on the bottom edge, so a width delta of 0
        // spans the whole canvas and the band rises FloorHeight units from the bottom.
        floorRect.AnchorMin = new Vector2(0f, 1f);
        floorRect.AnchorMax = Vector2.One;
        floorRect.Pivot = new Vector2(0.5f, 1f);
        floorRect.SizeDelta = new Vector2(0f, FloorHeight);
        PosterUi.Shape(floor, PosterUi.Shade(poster.Backdrop, 0.55f));
        // Box anchors to a single point, where a width of 0 would show nothing; moving AnchorMax
        // to the right corner stretches the edge across the floor.
        PosterUi.Box(floor, "FloorEdge", Vector2.Zero, new Vector2(0f, 4f), poster.Accent.WithAlpha(0.5f)).RectTransform.AnchorMax = new Vector2(1f, 0f);
        var front = PosterUi.Node(root, "PictureFront", new Vector2(-70f, 40f), PosterArt.Size, new Vector2(1f, 0.5f));
        PosterArt.BuildFront(front, poster);

        BuildText(root, poster, view);
        BuildBadge(root);
        BuildCountdownAndClose(root, view);
        // Without a reward the view's RewardLine stays null, which Refresh checks before it writes
        // the earned text.
        if (rewarded)
            view.RewardLine = PosterUi.Label(root, "RewardLine", new Vector2(-100f, 38f), new Vector2(420f, 30f), HouseAdvertView.RewardPendingText, 18f, Color.White,
                bold: true, alignment: TextAlignment.Right, anchor: new Vector2(1f, 0f));
        PosterUi.Label(floor, "Footer", new Vector2(30f, -24f), new Vector2(400f, 24f), "Kestro Drive  \u2022  house advert", 16f, Faint,
            alignment: TextAlignment.BottomLeft, anchor: new Vector2(0f, 1f));

        // Sets the countdown and close button to match the showing before the first frame is
        // drawn. With a null showing it returns at once, and Attach repeats the call later.
        view.Refresh();
        return root;
    }

    private static void BuildGlows(SceneObject root, HousePoster poster)
    {
        var glow = PosterUi.Node(root, "Glows", new Vector2(-380f, 0f), new Vector2(900f, 900f), new Vector2(1f, 0.5f));
        PosterUi.Box(glow, "Glow", new Vector2(0f, 0f), new Vector2(900f, 900f), poster.Accent.WithAlpha(0.08f), UiShape.Circle);
        // Offsets keep the circles concentric: (900 - 640) / 2 = 130 here and (900 - 400) / 2 =
        // 250 for the inner ring. A new diameter needs a new offset.
        var ring = PosterUi.Box(glow, "Ring", new Vector2(130f, 130f), new Vector2(640f, 640f), poster.Accent.WithAlpha(0.22f), UiShape.Ring);
        ring.RingThickness = 2f;
        var inner = PosterUi.Box(glow, "InnerRing", new Vector2(250f, 250f), new Vector2(400f, 400f), poster.Accent.WithAlpha(0.14f), UiShape.Ring);
        inner.RingThickness = 2f;
        // Hangs on the root, not on the glow node, and its negative offset leaves just the lower
        // right part of the disc inside the canvas.
        PosterUi.Box(root, "CornerGlow", new Vector2(-180f, -220f), new Vector2(520f, 520f), Color.White.WithAlpha(0.05f), UiShape.Circle);
    }

    private static void BuildText(SceneObject root, HousePoster poster, HouseAdvertView view)
    {
        var block = PosterUi.Node(root, "Text", new Vector2(TextLeft, TextTop), new Vector2(TextWidth, 480f));
        PosterUi.Box(block, "KickerBar", new Vector2(0f, -14f), new Vector2(48f, 6f), poster.Accent, UiShape.RoundedRectangle, 3f);
        PosterUi.Label(block, "Kicker", new Vector2(0f, 0f), new Vector2(TextWidth, 30f), poster.Kicker, KickerSize, poster.Accent, bold: true);
        var title = PosterUi.Label(block, "Title", new Vector2(0f, 30f), new Vector2(TextWidth, 90f), poster.Title, TitleSize, Color.White, bold: true);
        title.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        PosterUi.Label(block, "Line", new Vector2(0f, 118f), new Vector2(TextWidth, 40f), poster.Line, LineSize, Soft);

        // Running top edge of the next row, so the button moves up when ratings or price are
        // missing. Four ratings and a price give 184 + 4 * 32 = 312, the chip at 324, and the
        // button at 324 + 40 + 28 = 392. A level poster has neither, which puts the button at 212.
        var y = 184f;
        for (var i = 0; i < poster.Ratings.Count; i++, y += RatingRowHeight)
        {
            var (label, value) = poster.Ratings[i];
            PosterUi.Label(block, "RatingLabel", new Vector2(0f, y), new Vector2(RatingLabelWidth, 22f), label, RatingSize, Soft, bold: true);
            PosterUi.Box(block, "RatingTrack", new Vector2(RatingLabelWidth, y + 6f), new Vector2(RatingBarWidth, RatingBarHeight), Track);
            // Has the same place and full size as the track beneath it; the fill amount, not the
            // width, shows the rating.
            var fill = PosterUi.Box(block, "RatingFill", new Vector2(RatingLabelWidth, y + 6f), new Vector2(RatingBarWidth, RatingBarHeight), poster.Accent);
            fill.FillMethod = ImageFillMethod.Horizontal;
            // The float cast avoids integer division, which would turn each rating below 10 into
            // 0. A 7 fills 0.7 of the bar, 182 of 260 units, and values outside 0 to 10 are
            // clamped.
            fill.FillAmount = GameMath.Clamp01(value / (float)HousePosters.MaxRating);
        }
        // Level posters carry an empty tag and get no chip; a car priced 0 has the tag "FREE" and
        // does get one.
        if (poster.PriceTag.Length > 0)
        {
            y += 12f;
            var chip = PosterUi.Box(block, "PriceChip", new Vector2(0f, y), new Vector2(210f, 40f), poster.Accent.WithAlpha(0.15f), UiShape.RoundedRectangle, 20f);
            chip.OutlineThickness = 2f;
            chip.OutlineColor = poster.Accent;
            PosterUi.Label(chip.Object, "Price", Vector2.Zero, new Vector2(210f, 40f), poster.PriceTag, PriceSize, poster.Accent, bold: true, alignment: TextAlignment.Center);
            y += 40f;
        }
        y += 28f;

        var cta = PosterUi.Node(block, "CallToAction", new Vector2(0f, y), CtaSize2);
        // Added directly, because PosterUi.Shape would switch RaycastTarget off and this image
        // belongs to a button. Half the height as radius, 34 of 68, makes the ends fully round.
        cta.AddComponent(new UiImage { Color = poster.Accent, Shape = UiShape.RoundedRectangle, CornerRadius = CtaSize2.Y * 0.5f });
        var button = cta.AddComponent<UiButton>();
        button.OnClick.AddListener(view.OnCallToAction);
        // The view keeps this label so that OnCallToAction can replace its text after a click.
        view.CallToAction = PosterUi.Label(cta, "Label", Vector2.Zero, CtaSize2, poster.CallToAction + "  \u2192", CtaSize, PosterUi.Shade(poster.Backdrop, 0.5f),
            bold: true, alignment: TextAlignment.Center);
    }

    private static void BuildBadge(SceneObject root)
    {
        var badge = PosterUi.Box(root, "AdBadge", new Vector2(24f, 22f), new Vector2(50f, 28f), Badge, UiShape.RoundedRectangle, 6f);
        PosterUi.Label(badge.Object, "Label", Vector2.Zero, new Vector2(50f, 28f), "Ad", 18f, Ink, bold: true, alignment: TextAlignment.Center);
        PosterUi.Label(root, "Sponsor", new Vector2(86f, 26f), new Vector2(400f, 24f), "Sponsored  \u2022  Kestro Drive", 16f, Soft);
    }

    private static void BuildCountdownAndClose(SceneObject root, HouseAdvertView view)
    {
        var topRight = new Vector2(1f, 0f);
        // Takes the same offset, size and corner as the close button below, so that when Refresh
        // swaps their active states the cross appears exactly where the number was.
        var countdown = PosterUi.Node(root, "Countdown", CloseOffset, CloseSize, topRight);
        PosterUi.Shape(countdown, CountdownBack, UiShape.Circle);
        var ring = PosterUi.Box(countdown, "Ring", Vector2.Zero, CloseSize, Color.White, UiShape.Ring);
        ring.RingThickness = CountdownRingThickness;
        // Refresh sets the fill to 1 minus the countdown's progress, so the ring starts full and
        // empties: at progress 0.25, three quarters remain.
        ring.FillMethod = ImageFillMethod.Radial;
        ring.FillOrigin = ImageFillOrigin.Top;
        view.Ring = ring;
        // Starts empty; Refresh writes the first number, since the view's remembered number begins
        // at -1.
        view.Number = PosterUi.Label(countdown, "Number", Vector2.Zero, CloseSize, "", 24f, Color.White, bold: true, alignment: TextAlignment.Center);
        view.Countdown = countdown;

        var close = PosterUi.Node(root, "CloseButton", CloseOffset, CloseSize, topRight);
        close.AddComponent(new UiImage { Color = CloseBack, Shape = UiShape.Circle });
        close.AddComponent<UiButton>().OnClick.AddListener(view.Close);
        PosterUi.Label(close, "Cross", new Vector2(0f, -2f), CloseSize, "\u00D7", 40f, Ink, bold: true, alignment: TextAlignment.Center);
        // Hidden until Refresh finds that the showing can be closed, so a cover without a showing
        // offers no close button.
        close.SetActive(false);
        view.CloseButton = close;
    }
}
