using Kestro.Engine;

namespace Kestro;

/// <summary>The run report's view of the computer drivers in a scene: car, driver kind, progress, laps and resets.</summary>
public static class AIRunReport
{
    public const string SectionName = "ai";

    /// <summary>One entry per live driver, in scene order (report time only; allocates).</summary>
    public static List<Dictionary<string, object?>> Describe(Scene scene)
    {
        var entries = new List<Dictionary<string, object?>>();
        foreach (var driver in scene.FindComponents<BaseAIControl>())
        {
            var positioning = driver as PositioningAIControl;
            entries.Add(new Dictionary<string, object?>
            {
                ["car"] = driver.Car?.VehicleName is { Length: > 0 } name ? name : driver.Name,
                ["driver"] = KindOf(driver),
                ["progress"] = positioning is null ? 0f : MathF.Round(positioning.ProgressDistance - positioning.StartDistance, 1),
                ["laps"] = positioning?.Laps ?? 0,
                ["resets"] = driver.ResetCount,
            });
        }
        return entries;
    }

    /// <summary>"race", "drift" or "pursuit".</summary>
    public static string KindOf(BaseAIControl driver) => driver switch
    {
        DriftAIControl => "drift",
        PursuitAIControl => "pursuit",
        _ => "race",
    };

    /// <summary>Adds the "ai" section to the host's run report.</summary>
    public static void AddTo(EngineHost host) => host.Events.SetSection(SectionName, () => Describe(host.ActiveScene));
}
