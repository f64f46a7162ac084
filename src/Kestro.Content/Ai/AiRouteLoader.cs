/*
 * Turns the "routes" list of a parsed data file into AiRouteData, the form AiRouteBuilder builds
 * scene objects from. ReadAll passes each entry to Read, then checks the one rule that spans
 * routes. Bad values are thrown as errors made by the data object that holds them, so no partial
 * list is returned.
 */
using Kestro.Content.Data;

namespace Kestro.Content.Ai;

/// <summary>Reads the "routes" list of a level or track data file, checking every field.</summary>
public static class AiRouteLoader
{
    public const string RoutesField = "routes";
    /// <summary>A speed limit above this is a typo (m/s; 150 m/s is 540 km/h).</summary>
    public const float MaxSpeedLimitBound = 150f;
    public const float MaxZone = 50f;

    /// <summary>The file's routes; an empty list when it has none.</summary>
    public static List<AiRouteData> ReadAll(DataObject file)
    {
        var routes = new List<AiRouteData>();
        if (!file.Has(RoutesField)) return routes;
        var items = file.Objects(RoutesField);
        for (var i = 0; i < items.Length; i++) routes.Add(Read(items[i], i));
        // AiRouteBuilder would let the last marked route win, so a second mark is refused here. No
        // mark is fine: the builder then takes the first route.
        var players = 0;
        foreach (var r in routes) if (r.Player) players++;
        if (players > 1) throw file.Error(RoutesField, "at most one route marked \"player\"", $"{players}");
        return routes;
    }

    /// <summary>
    /// The index only serves to name an unnamed route: the third entry becomes "Route2".
    /// </summary>
    public static AiRouteData Read(DataObject o, int index = 0)
    {
        var route = new AiRouteData
        {
            Name = o.String("name", $"Route{index}"),
            Looped = o.Bool("looped", true),
            Player = o.Bool("player"),
            MaxSpeedLimit = o.Float("maxSpeedLimit", MaxSpeedLimitBound, 1f, MaxSpeedLimitBound),
            Driver = o.String("driver", AiDriverKinds.Race),
        };
        // AiDriverTuning.ForKind treats an unknown kind as race, so a misspelt driver would go
        // unnoticed without this check.
        if (route.Driver is not (AiDriverKinds.Race or AiDriverKinds.Drift or AiDriverKinds.Pursuit))
            throw o.Error("driver", "\"race\", \"drift\" or \"pursuit\"", $"\"{route.Driver}\"");
        foreach (var w in o.Objects("waypoints", minCount: 2))
        {
            // "zone" is the fallback for both sides: with zone 3 and left 1, the waypoint gets
            // left 1 and right 3.
            var zone = w.Float("zone", 0f, 0f, MaxZone);
            route.Waypoints.Add(new AiWaypointData(
                w.Vector3("at"),
                w.Float("left", zone, 0f, MaxZone),
                w.Float("right", zone, 0f, MaxZone),
                w.Float("limit", 0f, MaxSpeedLimitBound)));
        }
        if (o.Has("boostZones"))
        {
            foreach (var z in o.Objects("boostZones"))
            {
                // The size is read without bounds, so each axis is checked here; even one zero
                // side is refused.
                var size = z.Vector3("size");
                if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) throw z.Error("size", "three sizes above 0", $"[{size.X}, {size.Y}, {size.Z}]");
                route.BoostZones.Add(new AiBoostZoneData(z.Vector3("at"), size, z.Float("yaw", 0f, -360f, 360f), z.Float("chance", 0f, 1f)));
            }
        }
        return route;
    }
}
