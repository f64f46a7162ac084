/*
 * Wires a level's end screens in a single pass through Build, which returns them ready but hidden,
 * with just the level badge showing. World pieces come first, then the finish and failure
 * components that refer to them, then the panels, whose buttons call methods of those components
 * and which are stored back into them. The order of the calls is also the drawing order on the
 * canvas, so moving one changes what covers what. Finish and failure share the claim stage, its
 * camera, effects 5 and 6, the car-unlocked banner and the loading screen, so a change to one of
 * these shows on both paths.
 */
using System.Numerics;
using Kestro.Content.Scenes.MainMenu;
using Kestro.Engine;
using static Kestro.Content.Scenes.MainMenu.MenuWidgets;

namespace Kestro.Content.Ui.LevelFlow;

/// <summary>Scene pieces a level brings to its finish and failure screens; all optional.</summary>
public sealed class LevelFlowParts
{
    /// <summary>The on-screen driving controls, hidden at the finish and on failure.</summary>
    public SceneObject? ControlsPanel { get; init; }
    /// <summary>The level's background sound, switched off at the victory.</summary>
    public SceneObject? LevelSound { get; init; }
    /// <summary>The victory sound, playing while active; inactive until the finish.</summary>
    public SceneObject? VictorySound { get; init; }
    /// <summary>A restart button of the level's interface, hidden on failure.</summary>
    public SceneObject? RestartButton { get; init; }
}

/// <summary>What <see cref="LevelFlowBuilder.Build"/> made.</summary>
public sealed record LevelFlowScene(On_Trigger_Cube Finish, Skip_Retry_script Failure, Game_over_script[] Hazards,
    CollectingEffectController Coins, SceneObject Canvas, SceneObject LoadingScreen, Current_number LevelLabel);

/// <summary>Builds a level's end screens: the finish sequence on the finish box (complete panel, victory banner, coin
/// panel with its collect button and the coin counter, claim-car and car-unlocked panels), the failure screen with
/// retry, skip, home and claim, the hazards' failure test, the loading screen with its bar, the victory and claim
/// cameras, the six effects and the level label. Looks like the main menu.</summary>
public static class LevelFlowBuilder
{
    public const string CanvasName = "LevelFlowCanvas";
    /// <summary>
    /// Used both as the gap to the screen edge and as the padding inside cards, so the width sums
    /// below subtract it twice, 48 in all.
    /// </summary>
    private const float Margin = 24f;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the end screens of level <paramref name="levelIndex"/> (its build index). The finish object must
    /// carry a solid box collider; each hazard object gets a <see cref="Game_over_script"/>. The level pays
    /// <paramref name="coinReward"/> coins at the finish, in images of 50 and a smaller last one. <paramref name="carClaimModels"/> are the display-model
    /// templates in the shared car order (not placed in the scene), <paramref name="carNames"/> their names for the
    /// claim panels.</summary>
    public static LevelFlowScene Build(SceneBuildContext ctx, SceneObject finishObject, IReadOnlyList<SceneObject> hazardObjects,
        int levelIndex, int coinReward, SceneObject[] carClaimModels, LevelFlowParts? parts = null, IReadOnlyList<string>? carNames = null)
    {
        // The checks up to the collider lookup run before anything is created, so a rejected call
        // leaves the scene as it was. A reward of zero passes; the coin panel then opens with its
        // continue button in place of collect.
        ArgumentNullException.ThrowIfNull(finishObject);
        ArgumentNullException.ThrowIfNull(carClaimModels);
        if (coinReward < 0) throw new ArgumentOutOfRangeException(nameof(coinReward), coinReward, "a level's coin reward cannot be negative");
        parts ??= new LevelFlowParts();
        // One name per model, whatever the length of the given list. With three models and two
        // names the third becomes "Car 3", and names beyond the models are ignored.
        // ClaimPanelCaption relies on this, as it takes the array's length for the number of cars.
        var names = new string[carClaimModels.Length];
        for (var i = 0; i < names.Length; i++)
            names[i] = carNames is not null && i < carNames.Count ? carNames[i] : "Car " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var box = finishObject.GetComponent<Collider>()
                  ?? throw new ArgumentException($"finish object '{finishObject.Name}' of level {levelIndex} has no collider", nameof(finishObject));

        // The root carries the canvas and later the coin effect and its sound. Build hides panels
        // beneath it but not the root itself, so the effect does not depend on the coin panel
        // staying visible.
        var root = ctx.Create(CanvasName);
        root.AddComponent(new Canvas { SortOrder = LevelFlowStyle.SortOrder });
        root.AddComponent<CanvasFitter>();
        var canvas = Full("Screens", root).Object;

        // The badge is the first child of the screens node, so the panels built after it are drawn
        // over it.
        var label = BuildLevelLabel(canvas, levelIndex, LevelLabelTop(ctx.Host.Platform.IsMobile));
        // Built ahead of both components because each takes its cameras, claim stage and effects
        // from here.
        var world = BuildWorldPieces(ctx, finishObject);

        // Added before its panels exist, because the panel builders need this object's methods for
        // their buttons. The panel properties are therefore filled in one by one further down.
        var finish = finishObject.AddComponent(new On_Trigger_Cube
        {
            Box = box,
            car_Claim = carClaimModels,
            level_sound = parts.LevelSound,
            victory_sound = parts.VictorySound,
            Controls_Panel = parts.ControlsPanel,
            current_level_number = label,
            Car_claim_position = world.ClaimPosition,
            After_Finish_camera = world.VictoryCamera,
            After_Finish_camera_2 = world.ClaimCamera,
            Particle_1 = world.Particles[0], Particle_2 = world.Particles[1], Particle_3 = world.Particles[2],
            Particle_4 = world.Particles[3], Particle_5 = world.Particles[4], Particle_6 = world.Particles[5],
        });
        // Switched off here, so a caller may hand the sound over active without it playing from
        // the start of the level.
        parts.VictorySound?.SetActive(false);

        var failureObject = ctx.Create("Skip_Retry");
        // Shares the claim stage, claim camera and effects 5 and 6 with the finish, but has a
        // camera and a smoke effect of its own. Its panels too are assigned later, since their
        // buttons call back into it.
        var failure = failureObject.AddComponent(new Skip_Retry_script
        {
            car_claim = carClaimModels,
            Controls_Panel = parts.ControlsPanel,
            Car_claim_position = world.ClaimPosition,
            After_Finish_camera = world.FailureCamera,
            After_Finish_camera_2 = world.ClaimCamera,
            Particle_1 = world.FailureSmoke, Particle_5 = world.Particles[4], Particle_6 = world.Particles[5],
        });

        // Results keep the order of the hazard objects, so index i here belongs to
        // hazardObjects[i]. An empty list gives an empty array.
        var hazards = new Game_over_script[hazardObjects.Count];
        for (var i = 0; i < hazards.Length; i++)
            hazards[i] = hazardObjects[i].AddComponent(new Game_over_script { Restart_btn = parts.RestartButton });

        // Finish screens, back to front.
        finish.Complete_Panel = BuildCompletePanel(canvas);
        finish.Victory_Img = Banner(canvas, "Victory", "VICTORY!", LevelFlowStyle.Victory, -150f);
        // The coin panel's button needs the effect, but the effect needs the counter and burst
        // point, which are drawn above that panel and so are made after it. The lambda breaks the
        // circle: it reads this variable when the button is pressed, by which time it has been
        // assigned.
        CollectingEffectController? coins = null;
        finish.Coin_panel = BuildCoinPanel(canvas, finish, () => coins!, coinReward);
        // The coins fly over the coin panel, so their layer comes after it.
        var coinLayer = Full("CoinLayer", canvas).Object;
        // Sits in the coin layer rather than in the coin panel, so hiding the panel does not take
        // the balance away with it.
        var counter = BuildCoinCounter(coinLayer);
        finish.Total_Coin_panel = counter;
        // The coins burst from the middle of the coin panel.
        var pop = Placed("CoinPosition", coinLayer, new Vector2(1f, 0.5f), new Vector2(-2f * Margin - LevelFlowStyle.CardWidth * 0.5f, 40f), Vector2.One).Object;
        // Nothing is drawn here; the object just marks a place. Its offset repeats the coin
        // panel's layout, a right inset of 48 plus half the card width, so moving that panel means
        // changing this as well.
        pop.SetActive(false);
        finish.Coin_position = pop;
        // The number of images is worked out from the same reward that the collect button pays, so
        // both must keep using coinReward.
        coins = BuildCoinEffect(root, counter, pop, CollectingEffectController.CoinImagesFor(coinReward));
        // The offer is passed as a function because no car has been chosen while the scene is
        // being built; the caption reads it again at each update.
        finish.Car_Claim_panel = BuildClaimPanel(canvas, "FinishClaim", "Take it into the next level", finish.Claim_car, finish.LossIt, () => finish.j, names);
        // One banner serves both paths: it is stored in the finish here and in the failure
        // component below.
        var unlocked = Banner(canvas, "CarUnlocked", "CAR UNLOCKED!", MenuStyle.Green, -150f);
        finish.Car_Unlocked_panel = unlocked;

        // Failure screens.
        failure.Gameover_panel = BuildFailurePanel(canvas, failure);
        failure.Level_failed = Banner(canvas, "LevelFailed", "LEVEL FAILED", LevelFlowStyle.Failure, -200f);
        // Found by name, so it must match the card made in BuildFailurePanel. A rename there would
        // leave this null, and declining an offer would then throw.
        var choices = failure.Gameover_panel.Find("Choices")!;
        // Declared ahead of its assignment so that the decline handler can capture it. The handler
        // runs on a press, long after the panel has been stored.
        SceneObject? failureClaim = null;
        // Declining after a failure goes back to the failure choices and the failure view.
        failureClaim = BuildClaimPanel(canvas, "FailureClaim", "Try this level again with it", failure.Claim_car, () =>
        {
            failureClaim!.SetActive(false);
            // The offered model goes before the stage is hidden; left alive, it could still stand
            // there when the stage is shown again. No model is tolerated.
            failure.ClaimModel?.Destroy();
            world.ClaimPosition.SetActive(false);
            // The claim camera goes off and the failure camera comes back on, so that the failure
            // choices return over the view they were first shown with.
            world.ClaimCamera.SetActive(false);
            world.FailureCamera.SetActive(true);
            // The card comes back without its claim button, which hid itself when pressed, so a
            // declined offer cannot be asked for again.
            choices.SetActive(true);
        }, () => failure.j, names);
        failure.Car_Claim_panel = failureClaim;
        failure.Car_Unlocked_panel = unlocked;

        // The loading screen covers everything, so it comes last.
        var loading = BuildLoading(canvas, out var loadingBar);
        // Both components get the same screen, but just the failure component is given the
        // progress bar.
        finish.loadingScreen = loading;
        failure.loadingScreen = loading;
        failure.loadingBar = loadingBar;
        return new LevelFlowScene(finish, failure, hazards, coins, root, loading, label.GetComponent<Current_number>()!);
    }

    /// <summary>Top of the level badge: under the mobile drawer's pull-tab when there is one.</summary>
    public static float LevelLabelTop(bool mobile) => mobile ? Ui.MobilePanel.MobilePanelBuilder.ClosedTabBottom + LevelFlowStyle.TopGap : Margin;

    /// <summary>Where a line of text below the level badge may start.</summary>
    public static float BelowLevelLabel(bool mobile) => LevelLabelTop(mobile) + LevelFlowStyle.LevelLabelSize.Y + LevelFlowStyle.TopGap;

    /// <summary>
    /// Returns the badge object, which the finish component keeps; Build reads its Current_number
    /// again at the end for the returned record. The index is printed unchanged, so build index 7
    /// reads "7".
    /// </summary>
    private static SceneObject BuildLevelLabel(SceneObject canvas, int levelIndex, float top)
    {
        var node = Placed("Current_number", canvas, new Vector2(0.5f, 0f), new Vector2(0f, top), LevelFlowStyle.LevelLabelSize);
        Card(node, MenuStyle.Panel);
        Text(Placed("Caption", node.Object, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(80f, 30f)), "LEVEL", MenuStyle.SmallSize, MenuStyle.DimText, TextAlignment.Left, bold: true);
        var number = Text(Placed("Number", node.Object, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(80f, 40f)),
            levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), MenuStyle.HeadingSize, MenuStyle.Accent, TextAlignment.Right, bold: true);
        node.Object.AddComponent(new Current_number { Level_number = number });
        return node.Object;
    }

    private static SceneObject BuildLoading(SceneObject canvas, out UiSlider bar)
    {
        var screen = Full("Loading", canvas);
        // The overlay colour is forced to full alpha, so nothing of the level shows through while
        // loading.
        Fill(screen, MenuStyle.Overlay.WithAlpha(1f));
        Text(Placed("Kicker", screen.Object, Centre, new Vector2(0f, -60f), new Vector2(600f, 26f)), "L O A D I N G", MenuStyle.SmallSize, MenuStyle.Accent, TextAlignment.Center, bold: true);
        var track = Placed("Progress", screen.Object, Centre, new Vector2(0f, 0f), LevelFlowStyle.LoadingBarSize);
        var fill = Bar(track, MenuStyle.Accent);
        bar = track.Object.AddComponent(new UiSlider { FillImage = fill });
        // The slider serves as a progress bar: players cannot drag it, and its starting value is
        // set without raising a change event.
        bar.Interactable = false;
        bar.SetValueWithoutNotify(0f);
        screen.Object.SetActive(false);
        return screen.Object;
    }

    private static SceneObject BuildCompletePanel(SceneObject canvas)
    {
        var panel = Full("Complete_Panel", canvas);
        // Only a band behind the title is darkened: the winning car below stays in full colour.
        var band = Node("TitleBand", panel.Object);
        // Anchored to the top edge across the full width, so the zero in SizeDelta means no extra
        // width over the parent, and just the height is fixed.
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1f, 0f);
        band.Pivot = Vector2.Zero;
        band.SizeDelta = new Vector2(0f, LevelFlowStyle.TitleBandHeight);
        Fill(band, MenuStyle.Scrim);
        Text(Placed("Title", panel.Object, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(900f, 60f)), "LEVEL COMPLETE", MenuStyle.TitleSize, MenuStyle.Text, TextAlignment.Center, bold: true);
        panel.Object.SetActive(false);
        return panel.Object;
    }

    /// <summary>
    /// Makes a hidden caption strip for whichever component will switch it on. Offsets count
    /// downwards from the centre, so y = -150 lies 150 units above it. The stripe along the bottom
    /// edge repeats the width of 720, and both must change together.
    /// </summary>
    private static SceneObject Banner(SceneObject canvas, string name, string caption, Color colour, float y)
    {
        var node = Placed(name, canvas, Centre, new Vector2(0f, y), new Vector2(720f, 110f));
        Card(node, MenuStyle.Panel);
        Fill(Placed("Stripe", node.Object, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(720f, 6f)), colour).RaycastTarget = false;
        Text(Full("Caption", node.Object), caption, LevelFlowStyle.BannerTextSize, colour, TextAlignment.Center, bold: true);
        node.Object.SetActive(false);
        return node.Object;
    }

    private static SceneObject BuildCoinCounter(SceneObject layer)
    {
        var node = Placed("Total_Coin", layer, Centre, LevelFlowStyle.CounterPoint, LevelFlowStyle.CounterSize);
        Card(node, MenuStyle.Panel);
        Coin(Placed("Icon", node.Object, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(LevelFlowStyle.CoinIconSize, LevelFlowStyle.CoinIconSize)));
        // The "0" is a placeholder; the text is handed to ItemDisplayer, which holds it as its
        // display.
        var text = Text(Placed("Balance", node.Object, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(130f, 40f)), "0", MenuStyle.HeadingSize, MenuStyle.Coin, TextAlignment.Right, bold: true);
        node.Object.AddComponent(new ItemDisplayer { _itemDisplay = text });
        node.Object.SetActive(false);
        return node.Object;
    }

    private static CollectingEffectController BuildCoinEffect(SceneObject root, SceneObject counter, SceneObject pop, int coinCount)
    {
        // A template, created outside the build context so that it is not placed in the scene. Its
        // image starts disabled, which keeps the template itself from being drawn, and
        // CollectingAnimation holds the reference to it.
        var coin = new SceneObject("CoinImage");
        var rect = coin.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(LevelFlowStyle.CoinImageSize, LevelFlowStyle.CoinImageSize);
        var face = coin.AddComponent(new UiImage { Shape = UiShape.Circle, Color = MenuStyle.Coin, OutlineThickness = 3f, OutlineColor = MenuStyle.CoinRim, RaycastTarget = false, Enabled = false });
        coin.AddComponent(new CollectingAnimation { _image = face });
        // Placed on the same object as the controller. Ignoring the listener's pause lets the
        // chime be heard even when game audio is paused.
        root.AddComponent(new AudioSource { Clip = Sounds.UiSounds.CoinChime, Volume = 0.7f, IgnoreListenerPause = true });
        return root.AddComponent(new CollectingEffectController
        {
            _itemDisplayer = counter,
            _popPosition = pop,
            _itemPrefab = coin,
            _delayedQuantity = coinCount,
        });
    }

    /// <summary>
    /// Takes the effect as a function because it does not exist yet when this runs; calling it
    /// during the build would give null.
    /// </summary>
    private static SceneObject BuildCoinPanel(SceneObject canvas, On_Trigger_Cube finish, Func<CollectingEffectController> coins, int coinReward)
    {
        // On the right, so the victory view can show the car on the left.
        var node = Placed("Coin_panel", canvas, new Vector2(1f, 0.5f), new Vector2(-2f * Margin, 60f), new Vector2(LevelFlowStyle.CardWidth, 330f));
        Card(node, MenuStyle.Panel);
        Text(Placed("Kicker", node.Object, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(500f, 24f)), "R E W A R D", MenuStyle.SmallSize, MenuStyle.Accent, TextAlignment.Center, bold: true);
        var amount = coinReward;
        Text(Placed("Amount", node.Object, new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(500f, 50f)),
            "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins", MenuStyle.TitleSize, MenuStyle.Coin, TextAlignment.Center, bold: true);
        // The collect button fills this width one row above the others. Continue and replay each
        // take half of what is left after the gap, so their outer edges line up with it.
        var width = LevelFlowStyle.CardWidth - 2f * Margin;
        var collect = Placed("Collect", node.Object, new Vector2(0.5f, 1f), new Vector2(0f, -(LevelFlowStyle.ButtonHeight + LevelFlowStyle.ButtonGap + Margin)), new Vector2(width, LevelFlowStyle.ButtonHeight));
        var next = Placed("Continue", node.Object, new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2((width - LevelFlowStyle.ButtonGap) * 0.5f, LevelFlowStyle.ButtonHeight));
        var replay = Placed("Replay", node.Object, Vector2.One, new Vector2(-Margin, -Margin), new Vector2((width - LevelFlowStyle.ButtonGap) * 0.5f, LevelFlowStyle.ButtonHeight));
        // Coins are paid once: the collect button goes, and the way on appears, when it is pressed.
        Button(collect, "COLLECT", MenuStyle.Accent, MenuStyle.ButtonTextSize, () => coins().CollectAmount(coinReward), () => collect.Object.SetActive(false), () => next.Object.SetActive(true));
        Button(next, "CONTINUE  \u2192", MenuStyle.Green, MenuStyle.ButtonTextSize, finish.Call_Claim_cars, () => next.Object.SetActive(false));
        Button(replay, "REPLAY", MenuStyle.Neutral, MenuStyle.ButtonTextSize, finish.Restart);
        // Since a negative reward was refused earlier, exactly one of the two is active at the
        // start: continue for 0, collect for anything above. Replay is left available in both
        // cases.
        next.Object.SetActive(coinReward == 0);
        collect.Object.SetActive(coinReward > 0);
        node.Object.SetActive(false);
        return node.Object;
    }

    /// <summary>
    /// Shared by the finish and failure paths, which differ in the hint and in the claim and
    /// decline actions passed in. Title, car name and decline text are starting values that
    /// ClaimPanelCaption overwrites once it sees an offer index, while the hint is just shown or
    /// hidden.
    /// </summary>
    private static SceneObject BuildClaimPanel(SceneObject canvas, string name, string hint, Action claim, Action decline, Func<int> offered, string[] carNames)
    {
        var node = Placed(name, canvas, new Vector2(0.5f, 1f), new Vector2(0f, -Margin), new Vector2(LevelFlowStyle.CardWidth, LevelFlowStyle.ClaimPanelHeight));
        Card(node, MenuStyle.Panel);
        var title = Text(Placed("Title", node.Object, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(500f, 30f)), ClaimPanelCaption.OfferTitle, MenuStyle.SmallSize, MenuStyle.DimText, TextAlignment.Center, bold: true);
        var carName = Text(Placed("CarName", node.Object, new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(500f, 44f)), "", MenuStyle.TitleSize, MenuStyle.Accent, TextAlignment.Center, bold: true);
        var hintText = Text(Placed("Hint", node.Object, new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(500f, 26f)), hint, MenuStyle.BodySize, MenuStyle.DimText, TextAlignment.Center);
        var width = (LevelFlowStyle.CardWidth - 2f * Margin - LevelFlowStyle.ButtonGap) * 0.5f;
        var claimNode = Placed("Claim", node.Object, Vector2.One, new Vector2(-Margin, -Margin), new Vector2(width, LevelFlowStyle.ButtonHeight));
        var declineNode = Placed("Decline", node.Object, new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(width, LevelFlowStyle.ButtonHeight));
        // One choice only: both buttons go once either is pressed.
        void Hide() { claimNode.Object.SetActive(false); declineNode.Object.SetActive(false); }
        Button(claimNode, "CLAIM", MenuStyle.Green, MenuStyle.ButtonTextSize, claim, Hide);
        Button(declineNode, "NO THANKS", MenuStyle.Neutral, MenuStyle.ButtonTextSize, decline, Hide);
        // Must follow the Button calls, because the decline caption is looked up among the texts
        // of the finished button. If it were not found, ClaimPanelCaption would skip it and the
        // button would keep "NO THANKS" even with no car to offer.
        node.Object.AddComponent(new ClaimPanelCaption
        {
            Offered = offered, CarNames = carNames, Title = title, CarName = carName, Hint = hintText,
            ClaimButton = claimNode.Object, DeclineCaption = declineNode.Object.GetComponentInChildren<UiText>(),
        });
        node.Object.SetActive(false);
        return node.Object;
    }

    private static SceneObject BuildFailurePanel(SceneObject canvas, Skip_Retry_script failure)
    {
        var panel = Full("Gameover_panel", canvas);
        Fill(panel, MenuStyle.Scrim);
        // Height is two button rows, the gap between them, both margins and 70 more for the hint.
        // Below the second row 94 units remain; the hint takes 26 of them, 24 above the bottom
        // edge, which leaves 44 free over it.
        var card = Placed("Choices", panel.Object, Centre, new Vector2(0f, 60f), new Vector2(LevelFlowStyle.CardWidth, 2f * LevelFlowStyle.ButtonHeight + LevelFlowStyle.ButtonGap + 2f * Margin + 70f));
        Card(card, MenuStyle.Panel);
        var width = (LevelFlowStyle.CardWidth - 2f * Margin - LevelFlowStyle.ButtonGap) * 0.5f;
        var row1 = Margin;
        var row2 = Margin + LevelFlowStyle.ButtonHeight + LevelFlowStyle.ButtonGap;
        // Filled by Choice and read when a button is pressed, so the first button also locks those
        // added after it. One press disables retry, skip and home together, which stops a second
        // choice while the first is being carried out.
        var buttons = new List<SceneObject>();
        void Choice(string name, string caption, Color colour, Vector2 anchor, float x, float y, Action act)
        {
            var node = Placed(name, card.Object, anchor, new Vector2(x, y), new Vector2(width, LevelFlowStyle.ButtonHeight));
            buttons.Add(node.Object);
            Button(node, caption, colour, MenuStyle.ButtonTextSize, act, () => { foreach (var b in buttons) b.GetComponent<UiButton>()!.Interactable = false; });
        }
        Choice("Retry", "RETRY", MenuStyle.Green, Vector2.Zero, Margin, row1, failure.Retry);
        Choice("Skip", "SKIP  \u2192", MenuStyle.Blue, new Vector2(1f, 0f), -Margin, row1, failure.Skip);
        Choice("Home", "HOME", MenuStyle.Neutral, Vector2.Zero, Margin, row2, failure.Home);
        // Made outside Choice on purpose of behaviour: its handlers leave retry, skip and home
        // enabled, so they still work when a declined offer brings the card back.
        var claim = Placed("ClaimCar", card.Object, new Vector2(1f, 0f), new Vector2(-Margin, row2), new Vector2(width, LevelFlowStyle.ButtonHeight));
        // One offer per failure; the choices make room for the claim panel while it is up.
        Button(claim, "CLAIM A CAR", MenuStyle.Accent, MenuStyle.ButtonTextSize, failure.Call_Claim_Car, () => claim.Object.SetActive(false), () => card.Object.SetActive(false));
        Text(Placed("Hint", card.Object, new Vector2(0.5f, 1f), new Vector2(0f, -Margin), new Vector2(500f, 26f)), "Skipping counts the level as passed", MenuStyle.SmallSize, MenuStyle.DimText, TextAlignment.Center);
        panel.Object.SetActive(false);
        return panel.Object;
    }

    /// <summary>
    /// Particles are used by index in Build: 0 to 3 stand at the finish line, 4 and 5 on the claim
    /// stage.
    /// </summary>
    private sealed record WorldPieces(SceneObject VictoryCamera, SceneObject ClaimCamera, SceneObject FailureCamera,
        SceneObject ClaimPosition, SceneObject[] Particles, SceneObject FailureSmoke);

    /// <summary>
    /// Reads the finish's position and rotation once, so the finish must already stand in its
    /// place; moving it later leaves the cameras, stage and effects behind. Each piece is returned
    /// inactive for its component to switch on.
    /// </summary>
    private static WorldPieces BuildWorldPieces(SceneBuildContext ctx, SceneObject finish)
    {
        var at = finish.Position;
        var rotation = finish.Rotation;
        var victory = ctx.Create("After_Finish_camera");
        // The offset is turned with the finish, so the camera keeps the same side of the line
        // whichever way the track runs. The position must be set before the rotation, which is
        // computed from it.
        victory.Position = at + Vector3.Transform(LevelFlowStyle.VictoryCameraOffset, rotation);
        victory.Rotation = Rotations.LookRotation(at - victory.Position, Vector3.UnitY);
        victory.AddComponent(new Camera { FieldOfView = LevelFlowStyle.CameraFov, Depth = LevelFlowStyle.CameraDepth });
        victory.SetActive(false);

        // The victory view keeps the player's car in sight as it rolls out past the line.
        victory.AddComponent<VictoryCameraAim>();

        // The claim stage: a showroom floor high above the track, wide enough to run out to the horizon, lit from
        // the camera's side, under the level's own sky.
        var stage = at + LevelFlowStyle.ClaimStageOffset;
        // Floor and turntable are its children, so activating or hiding this one object handles
        // the whole stage. Its heading is the finish's plus 145 degrees about the vertical, and a
        // model parented here turns with it.
        var claimPosition = ctx.Create("Car_claim_position");
        claimPosition.Position = stage;
        claimPosition.Rotation = rotation * Rotations.Euler(0f, 180f - 35f, 0f);
        var floor = new SceneObject("ClaimFloor", claimPosition);
        // Lowered by both thicknesses, while the turntable is lowered by its own height alone. For
        // discs that rise from their origin, this puts the turntable on the floor and its top at
        // local height 0, where a car's wheels belong.
        floor.LocalPosition = new Vector3(0f, -LevelFlowStyle.FloorThickness - LevelFlowStyle.TurntableHeight, 0f);
        floor.AddComponent(new MeshFilter { Mesh = MeshShapes.Cylinder(LevelFlowStyle.FloorRadius, LevelFlowStyle.FloorThickness, 64) });
        floor.AddComponent(new MeshRenderer { Material = new Material("ClaimFloor", LevelFlowStyle.FloorColour) });
        var turntable = new SceneObject("ClaimTurntable", claimPosition);
        turntable.LocalPosition = new Vector3(0f, -LevelFlowStyle.TurntableHeight, 0f);
        turntable.AddComponent(new MeshFilter { Mesh = MeshShapes.Cylinder(LevelFlowStyle.TurntableRadius, LevelFlowStyle.TurntableHeight, 48) });
        turntable.AddComponent(new MeshRenderer { Material = new Material("ClaimTurntable", LevelFlowStyle.TurntableColour) { EmissionColor = LevelFlowStyle.TurntableGlow } });
        claimPosition.SetActive(false);

        var claimCamera = ctx.Create("After_Finish_camera_2");
        claimCamera.Position = stage + Vector3.Transform(LevelFlowStyle.ClaimCameraOffset, rotation);
        // Aimed low on the car, which holds it between the title band and the claim panel.
        claimCamera.Rotation = Rotations.LookRotation(stage + new Vector3(0f, 0.4f, 0f) - claimCamera.Position, Vector3.UnitY);
        // One depth above the victory and failure cameras, so it ranks over them if one is still
        // active when the offer appears.
        claimCamera.AddComponent(new Camera { FieldOfView = LevelFlowStyle.CameraFov, Depth = LevelFlowStyle.CameraDepth + 1f });
        // A child of the camera, so the light moves and switches on and off with it and does not
        // light the level during play.
        var keyLight = new SceneObject("ClaimKeyLight", claimCamera);
        keyLight.LocalPosition = new Vector3(0f, 2f, 0f);
        keyLight.AddComponent(new Light { Type = LightType.Point, Intensity = LevelFlowStyle.KeyLightIntensity, Range = LevelFlowStyle.KeyLightRange });
        claimCamera.SetActive(false);

        // No position is set here; FailureCameraAim is attached to handle the view, as the place
        // of a failure is not known while building.
        var failureCamera = ctx.Create("Failure_camera");
        failureCamera.AddComponent(new Camera { FieldOfView = LevelFlowStyle.CameraFov, Depth = LevelFlowStyle.CameraDepth });
        failureCamera.AddComponent<FailureCameraAim>();
        failureCamera.SetActive(false);

        // One effect per colour, and Build reads indexes 0 to 5, so the colour list needs at least
        // six entries; a shorter one would throw there.
        var particles = new SceneObject[LevelFlowStyle.ParticleColours.Length];
        for (var i = 0; i < particles.Length; i++)
        {
            // Effects 5 and 6 celebrate the offered car on its stage; the others the finish line.
            var onStage = i >= 4;
            var p = ctx.Create("Particle_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The first four stand in a row centred on the finish, 2.5 apart: i = 0 to 3 gives x =
            // -3.75, -1.25, 1.25 and 3.75, turned with the finish. Both stage effects share one
            // point.
            p.Position = onStage ? stage + new Vector3(0f, 0.3f, 0f) : at + Vector3.Transform(new Vector3((i - 1.5f) * 2.5f, 0.5f, 0f), rotation);
            // Points the cone straight up. The up hint is Z because the usual Y would be parallel
            // to the view direction and leave the rotation undefined.
            p.Rotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ);
            // At 70 particles a second living 1.8 seconds, about 126 exist at once, well under the
            // limit of 300. Raising rate or lifetime far enough would make the limit cut the
            // effect short.
            p.AddComponent(new ParticleSystem
            {
                StartSize = 0.18f, StartLifetime = 1.8f, StartSpeed = 9f, EmissionRate = 70f, GravityModifier = 0.8f,
                ConeAngle = 28f, EndSizeScale = 0.6f, StartColor = LevelFlowStyle.ParticleColours[i], MaxParticles = 300, Additive = true,
            });
            p.SetActive(false);
            particles[i] = p;
        }

        var smoke = ctx.Create("Failure_smoke");
        smoke.AddComponent(new ParticleSystem
        {
            StartSize = 0.6f, StartLifetime = 2.2f, StartSpeed = 1.5f, EmissionRate = 25f, GravityModifier = -0.1f,
            ConeAngle = 20f, EndSizeScale = 3f, StartColor = new Color(0.25f, 0.25f, 0.27f, 0.7f), MaxParticles = 120,
        });
        // Uses the same component as the failure camera, but with a zero offset in place of its
        // default.
        smoke.AddComponent<FailureCameraAim>().Offset = Vector3.Zero;
        smoke.SetActive(false);
        return new WorldPieces(victory, claimCamera, failureCamera, claimPosition, particles, smoke);
    }
}
