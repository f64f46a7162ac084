using Kestro.Content.Ai;
using Kestro.Content.Cars;
using Kestro.Content.Ui.MobilePanel;
using Kestro.Engine;

namespace Kestro.Content.Scenes.Driving;

/// <summary>What every driving scene holds besides its track: the roster's cars named "car_" + index on the start
/// points, the game controller that picks the player's car, the time-scale label, the mobile panel, the player route,
/// the surface particles and the skid marks.</summary>
public static class DrivingSceneKit
{
    public const string CarNamePrefix = "car_";
    public const string PlayerTag = "Player";
    private static readonly Color LabelColour = new(1f, 0.85f, 0.3f);

    /// <summary>Adds the kit. <paramref name="starts"/> are world poses, the first one the player's; cars beyond the
    /// start points wait in a row behind the last one.
    /// <paramref name="fallLimit"/> is the height below which the player's car counts as under the world (NaN: below the route).</summary>
    public static GameController Add(SceneBuildContext ctx, IReadOnlyList<(Vector3 Position, Quaternion Rotation)> starts, AiRouteData? playerRoute, float fallLimit = float.NaN)
    {
        // The track is built by now: its surfaces get their particles, and the scene its skid marks.
        Effects.SurfaceEffects.Add(ctx);
        var cars = new List<CarController>();
        // Only the car the player drives comes alive with the scene: the others wait switched off, their parts unstarted,
        // until the player switches to one (the game controller settles which one is driven).
        var driven = new SavedProgress(ctx.Host.Progress).CurrentCar;
        for (var i = 0; i < CarCatalog.Count; i++)
        {
            var car = CarCatalog.Build(i);
            car.Object.Name = CarNamePrefix + i;
            // Whichever of them the player drives is the one the finish and the hazards react to.
            car.Object.Tag = PlayerTag;
            var (position, rotation) = starts.Count > 0 ? starts[Math.Min(i, starts.Count - 1)] : (Vector3.Zero, Quaternion.Identity);
            if (i >= starts.Count && starts.Count > 0) position -= Vector3.Transform(Vector3.UnitZ, rotation) * 7f * (i - starts.Count + 1);
            car.Object.SetPositionAndRotation(position, rotation);
            car.Object.SetActive(i == driven);
            ctx.Add(car.Object);
            cars.Add(car);
        }

        var hud = ctx.Create("HUD");
        hud.AddComponent(new Canvas { SortOrder = 5 });
        var label = new SceneObject("TimeScale", hud);
        // Under the level badge, which holds the top centre.
        var top = Ui.LevelFlow.LevelFlowBuilder.BelowLevelLabel(ctx.Host.Platform.IsMobile);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(320f, 40f));
        var text = label.AddComponent(new UiText { FontSize = 28f, Bold = true, Color = LabelColour, Alignment = TextAlignment.Top });

        MobilePanelBuilder.Build(ctx);

        if (playerRoute is not null)
        {
            var routes = AiRouteBuilder.BuildAll(ctx, new[] { playerRoute });
            ctx.Create("PlayerRoute").AddComponent(new PlayerRoute { Route = routes.PlayerRoute });
            ctx.Create("CarRecovery").AddComponent(new CarRecovery { Route = routes.PlayerRoute, FallLimit = fallLimit, Fade = RecoveryFade(ctx) });
        }

        return ctx.Create("GameController").AddComponent(new GameController { TimeScaleText = text, AllCars = cars });
    }

    /// <summary>A black sheet over everything, faded out after the car is set back on the road.</summary>
    private static UiImage RecoveryFade(SceneBuildContext ctx)
    {
        var canvas = ctx.Create("RecoveryFade");
        canvas.AddComponent(new Canvas { SortOrder = 50 });
        var sheet = new SceneObject("Sheet", canvas);
        sheet.AddComponent<RectTransform>().Stretch();
        return sheet.AddComponent(new UiImage { Color = Color.Black, RaycastTarget = false });
    }
}
