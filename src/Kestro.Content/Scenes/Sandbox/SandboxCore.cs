using System.Collections;
using Kestro.Engine;

namespace Kestro.Content.Scenes.Sandbox;

/// <summary>Objects, routines and the progress store at work.</summary>
public static class SandboxCore
{
    public static void Build(SceneBuildContext ctx)
    {
        var carousel = ctx.Create("Carousel");
        for (var i = 0; i < 8; i++)
        {
            var seat = new SceneObject($"Seat{i}", carousel);
            seat.LocalPosition = new Vector3(MathF.Sin(i * MathF.Tau / 8f) * 4f, 0.5f, MathF.Cos(i * MathF.Tau / 8f) * 4f);
            seat.AddComponent(new Spinner { DegreesPerSecond = 30f + 10f * i });
        }
        carousel.AddComponent(new Spinner { DegreesPerSecond = 20f });
        ctx.Create("Heartbeat").AddComponent<Heartbeat>();
    }
}

/// <summary>Turns its object about the up axis.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 45f;

    protected override void OnUpdate() => Object.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}

/// <summary>Counts seconds with a routine, logs them and keeps a running total in the progress store,
/// so a headless run shows the loop, routines and saving alive.</summary>
public sealed class Heartbeat : Component
{
    public const string RunsKey = "Sandbox_Runs";
    public const string BeatsKey = "Sandbox_Heartbeats";

    public int Beats { get; private set; }

    protected override void OnStart()
    {
        Host.Progress.SetInt(RunsKey, Host.Progress.GetInt(RunsKey) + 1);
        StartRoutine(Beat());
    }

    private IEnumerator Beat()
    {
        var wait = new WaitSeconds(1f);
        while (true)
        {
            yield return wait;
            Beats++;
            var total = Host.Progress.GetInt(BeatsKey) + 1;
            Host.Progress.SetInt(BeatsKey, total);
            Log.Info($"Sandbox heartbeat {Beats} ({total} in all runs)");
        }
    }
}
