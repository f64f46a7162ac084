/*
 * Gathers a run's figures from the engine host into one dictionary and saves it as indented JSON.
 * Fixed figures come first, then the recorded events, then the named sections, which are callbacks
 * run only while the report is being built. Nothing reaches the disk until all of that is
 * collected, and the text then goes through a temporary file.
 */
using System.Text.Json;
using Kestro.Engine;

namespace Kestro.App;

/// <summary>Writes the JSON run report described in README.md.</summary>
public static class RunReportWriter
{
    public static void Write(string path, EngineHost host, double wallSeconds)
    {
        var stats = host.Stats;
        var scene = host.ActiveScene;
        // The scene entry is a number when the build index is 0 or more and the scene's name
        // otherwise, so readers must accept both. The gc counts cover the whole process, not just
        // the measured frames.
        var report = new Dictionary<string, object?>
        {
            ["scene"] = scene.BuildIndex >= 0 ? scene.BuildIndex : scene.Name,
            ["frames"] = stats.Frames,
            ["gameSeconds"] = Math.Round(host.Time.FrameSeconds, 4),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["frameMs"] = new Dictionary<string, double>
            {
                ["p50"] = Math.Round(stats.FramePercentileMs(50), 3),
                ["p95"] = Math.Round(stats.FramePercentileMs(95), 3),
                ["max"] = Math.Round(stats.MaxFrameMs, 3),
            },
            ["presentMs"] = new Dictionary<string, double>
            {
                ["p50"] = Math.Round(stats.PresentPercentileMs(50), 3),
                ["p95"] = Math.Round(stats.PresentPercentileMs(95), 3),
                ["max"] = Math.Round(stats.MaxPresentMs, 3),
            },
            ["firstFrameMs"] = Math.Round(stats.FirstFrameMs, 1),
            ["startSceneFrameMs"] = Math.Round(stats.StartSceneFrameMs, 1),
            ["physicsSteps"] = stats.PhysicsSteps,
            ["physicsStepMs"] = new Dictionary<string, double>
            {
                ["p50"] = Math.Round(stats.PhysicsStepPercentileMs(50), 4),
                ["p95"] = Math.Round(stats.PhysicsStepPercentileMs(95), 4),
            },
            ["allocatedBytesPerFrame"] = Math.Round(stats.AllocatedBytesPerFrame, 1),
            ["steadyFrames"] = stats.SteadyFrames,
            ["allocatingSteadyFrames"] = stats.AllocatingSteadyFrames,
            ["gc"] = new Dictionary<string, int>
            {
                ["gen0"] = GC.CollectionCount(0),
                ["gen1"] = GC.CollectionCount(1),
                ["gen2"] = GC.CollectionCount(2),
            },
            ["errors"] = host.Log.ErrorCount,
            ["warnings"] = host.Log.WarningCount,
        };
        var events = new List<Dictionary<string, object?>>();
        foreach (var e in host.Events.Events)
        {
            // Event data is merged flat beside these three keys, so a data key called "frame"
            // would replace the frame number.
            var entry = new Dictionary<string, object?> { ["name"] = e.Name, ["frame"] = e.Frame, ["gameSeconds"] = Math.Round(e.GameSeconds, 3) };
            foreach (var (k, v) in e.Data) entry[k] = v;
            events.Add(entry);
        }
        report["events"] = events;
        foreach (var (name, section) in host.Events.Sections)
        {
            // A section that throws is logged and left out, and the rest are still written. One
            // named like an existing key, such as "events", replaces it.
            try { report[name] = section(); }
            catch (Exception ex) { host.Log.Error($"Report section '{name}' failed: {ex.Message}"); }
        }

        // Making the path absolute gives a bare file name a directory to create.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The temporary file sits beside the target, so the move is a rename within one directory
        // and a failed write leaves an earlier report intact.
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
        File.Move(tmp, full, overwrite: true);
    }
}
