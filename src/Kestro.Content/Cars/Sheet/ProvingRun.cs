using Kestro.Engine;

namespace Kestro.Content.Cars.Sheet;

/// <summary>A fresh headless engine with a huge asphalt floor and one car driven by a <see cref="SheetDriver"/>.</summary>
public sealed class ProvingRun : IDisposable
{
    public const float Step = 0.02f;

    public ProvingRun(Func<SceneObject> buildCar)
    {
        Host = new EngineHost(new EngineOptions { FixedFrameTime = Step });
        Content.Settings.GameBalanceContent.Register();
        B.ResetCache();
        var floor = Host.ActiveScene.Create("SheetFloor");
        floor.Layer = Layers.Road;
        floor.LocalPosition = new Vector3(0f, -0.5f, 2000f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 8000f);
        floor.AddComponent(new ObjectGroundEntity { GroundConfig = Content.Surfaces.Surfaces.Asphalt() });
        var model = buildCar();
        Driver = model.AddComponent<SheetDriver>();
        Host.ActiveScene.Add(model);
        Car = model.GetComponent<CarController>() ?? throw new InvalidOperationException($"'{model.Name}' has no CarController");
        Car.CarControl = Driver;
        for (var i = 0; i < 50; i++) Frame();
    }

    public EngineHost Host { get; }
    public CarController Car { get; }
    public SheetDriver Driver { get; }

    public void Frame() => Host.RunFrame(Step);

    /// <summary>Runs <paramref name="seconds"/> of fixed steps.</summary>
    public void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Step); i++) Frame();
    }

    public void Dispose() => Host.Dispose();
}
