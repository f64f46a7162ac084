using Kestro.Content.Track;
using Kestro.Engine;

namespace Kestro.Content.Cars;

/// <summary>A throw-away drive in an engine of its own on a worker thread: one car on a small road patch, stepped for
/// a few frames while the window opens, so the code of a physics step (the car's parts, the wheels, the solver and
/// its contacts) is compiled before the level's first steps run it.</summary>
public static class DrivingWarmUp
{
    private const int Frames = 8;
    private const float FrameSeconds = 0.02f;
    private const float PatchSize = 40f;
    private const float DropHeight = 0.6f;
    private const int Seed = 1;

    /// <summary>Starts the drive on a worker; returns at once. A drive that fails says so in <paramref name="log"/>
    /// and leaves the run as it was.</summary>
    public static Task Start(Log log) => Task.Run(() =>
    {
        try
        {
            if (Drive() is var errors and > 0) log.Info($"The physics warm-up logged {errors} errors of its own; the level is not affected");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Info($"The physics warm-up stopped early ({e.GetType().Name}: {e.Message}); the level's first steps run cold");
        }
    });

    /// <summary>Runs the drive on the calling thread; returns how many errors its engine logged.</summary>
    public static int Drive()
    {
        using var host = new EngineHost(new EngineOptions { Headless = true, FixedFrameTime = FrameSeconds, RandomSeed = Seed });
        host.ActiveScene.Add(GroundPatches.Rectangle("Road", Vector3.Zero, new Vector2(PatchSize, PatchSize), 0f,
            Surfaces.Surfaces.Asphalt(), Color.White, Layers.Road));
        var car = CarCatalog.Build(0);
        car.Object.Position = new Vector3(0f, DropHeight, 0f);
        host.ActiveScene.Add(car.Object);
        for (var i = 0; i < Frames; i++) host.RunFrame(FrameSeconds);
        return host.Log.ErrorCount;
    }
}
