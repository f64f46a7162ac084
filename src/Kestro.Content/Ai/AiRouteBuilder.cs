using Kestro.Engine;

namespace Kestro.Content.Ai;

/// <summary>The routes of a scene as built from data, and the one the player's autopilot follows.</summary>
public sealed class AiSceneRoutes
{
    public List<AIPath> Routes { get; } = new();
    /// <summary>The route marked "player", or the first route when none is marked; null without routes.</summary>
    public AIPath? PlayerRoute { get; set; }
}

/// <summary>Turns route data into scene objects: a route with its waypoint markers, and boost-zone triggers.</summary>
public static class AiRouteBuilder
{
    /// <summary>Layer of the boost-zone triggers: the static world.</summary>
    public const int BoostZoneLayer = 0;
    /// <summary>Whose figures the route's own configuration uses when a driver brings none.</summary>
    public const string RouteConfigCar = "";

    public static AiSceneRoutes BuildAll(Scene scene, IReadOnlyList<AiRouteData> routes) => BuildAll(routes, root => scene.Add(root));

    /// <summary>The routes of a scene that is being built.</summary>
    public static AiSceneRoutes BuildAll(SceneBuildContext ctx, IReadOnlyList<AiRouteData> routes) => BuildAll(routes, root => ctx.Add(root));

    private static AiSceneRoutes BuildAll(IReadOnlyList<AiRouteData> routes, Action<SceneObject> add)
    {
        var built = new AiSceneRoutes();
        for (var i = 0; i < routes.Count; i++)
        {
            var path = Create(routes[i]);
            add(path.Object);
            built.Routes.Add(path);
            if (routes[i].Player) built.PlayerRoute = path;
        }
        built.PlayerRoute ??= built.Routes.Count > 0 ? built.Routes[0] : null;
        return built;
    }

    public static AIPath Build(Scene scene, AiRouteData data)
    {
        var path = Create(data);
        scene.Add(path.Object);
        return path;
    }

    /// <summary>The route as a detached object tree (waypoint markers and boost zones under the route's root).</summary>
    public static AIPath Create(AiRouteData data)
    {
        var root = new SceneObject($"AIRoute {data.Name}");
        var path = new AIPath
        {
            LoopedPath = data.Looped,
            MaxSpeedLimit = data.MaxSpeedLimit,
            AIConfigAsset = AiDriverTuning.ForKind(data.Driver, RouteConfigCar),
        };
        for (var i = 0; i < data.Waypoints.Count; i++)
        {
            var w = data.Waypoints[i];
            var marker = new SceneObject($"Waypoint {i}", root) { LocalPosition = w.Position };
            path.Waypoints.Add(new WaypointData(marker, w.Left, w.Right, w.SpeedLimit));
        }
        for (var i = 0; i < data.BoostZones.Count; i++)
        {
            var z = data.BoostZones[i];
            var zone = new SceneObject($"Boost zone {i}", root) { Layer = BoostZoneLayer, LocalPosition = z.Position, LocalRotation = Rotations.Euler(0f, z.Yaw, 0f) };
            var box = zone.AddComponent<BoxCollider>();
            box.Size = z.Size;
            box.IsTrigger = true;
            zone.AddComponent(new AITrigger { BoostProbability = z.Chance });
        }
        root.AddComponent(path);
        return path;
    }
}
