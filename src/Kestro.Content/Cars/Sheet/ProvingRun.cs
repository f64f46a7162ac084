using Kestro.Engine;

namespace Kestro.Content.Cars.Sheet;

/// <summary>A fresh headless engine with a huge floor (asphalt unless told) and one car driven by a
/// <see cref="SheetDriver"/>. A grade tilts floor and car nose-down by that rise per run (0.15 for 15 %). Given a
/// <paramref name="host"/> it builds there and leaves the host to its owner.</summary>
public sealed class ProvingRun : IDisposable
{
    public const float Step = 0.02f;
    private const int SettleFrames = 50;

    private readonly bool _ownsHost;

    public ProvingRun(Func<SceneObject> buildCar, GroundConfig? surface = null, float grade = 0f, Action<SheetDriver>? beforeSettling = null, EngineHost? host = null)
    {
        _ownsHost = host is null;
        Host = host ?? new EngineHost(new EngineOptions { FixedFrameTime = Step });
        Content.Settings.GameBalanceContent.Register();
        B.ResetCache();
        var floor = Host.ActiveScene.Create("SheetFloor");
        floor.Layer = Layers.Road;
        // Pitch about x turns the nose down; the floor's top face still passes through the car's start point.
        var tilt = Rotations.Euler(MathF.Atan(grade) * GameMath.Rad2Deg, 0f, 0f);
        floor.LocalRotation = tilt;
        floor.LocalPosition = Vector3.Transform(new Vector3(0f, -0.5f, 2000f), tilt);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 8000f);
        floor.AddComponent(new ObjectGroundEntity { GroundConfig = surface ?? Content.Surfaces.Surfaces.Asphalt() });
        var model = buildCar();
        if (grade != 0f) model.LocalRotation = tilt * model.LocalRotation;
        Driver = model.AddComponent<SheetDriver>();
        beforeSettling?.Invoke(Driver);
        Host.ActiveScene.Add(model);
        Car = model.GetComponent<CarController>() ?? throw new InvalidOperationException($"'{model.Name}' has no CarController");
        Car.CarControl = Driver;
        for (var i = 0; i < SettleFrames; i++) Frame();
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

    public void Dispose()
    {
        if (_ownsHost) Host.Dispose();
    }
}
