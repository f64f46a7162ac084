using Kestro.Content.Cars;
using Kestro.Engine;
using Kestro.GameBalance;

namespace Kestro.Content.Ai;

/// <summary>One computer car to bring into a level: its driver, its car, where it starts, its route and tuning.
/// A race driver keeps <paramref name="StartLane"/> (its sideways start offset from its route, positive to the right)
/// until it is <paramref name="KeepLaneUntil"/> metres along its route.</summary>
public sealed record ComputerCarSpec(string Kind, int Car, Vector3 Position, Quaternion Rotation, AIPath? Route, float? MaxSpeed, float? Aggressiveness, float? SteerGain, bool Catches,
    float StartLane = 0f, float KeepLaneUntil = 0f);

/// <summary>Brings a level's computer cars in once the game controller has chosen the player's car. They come after
/// that choice so the controller does not take them for cars the player may drive (and hide them); they carry no
/// "Player" tag, so the finish and the hazards ignore them.</summary>
public sealed class ComputerCars : Component
{
    public const string RivalPrefix = "Rival ";
    public const string PolicePrefix = "Police ";
    public const string DrifterPrefix = "Drifter ";

    public List<ComputerCarSpec> Specs = new();
    /// <summary>Dusk and night: the cars come in with their headlamps lit, as the player's does.</summary>
    public bool HeadlampsOn;
    private bool _spawned;

    /// <summary>The drivers brought in, in the order of <see cref="Specs"/>.</summary>
    [NotCopied] public readonly List<BaseAIControl> Drivers = new();

    protected override void OnUpdate()
    {
        if (_spawned) return;
        var player = GameController.Instance?.PlayerCar1;
        if (!player.IsAlive()) return;
        _spawned = true;
        for (var i = 0; i < Specs.Count; i++) Drivers.Add(Spawn(Specs[i], i + 1, player!));
    }

    private BaseAIControl Spawn(ComputerCarSpec spec, int number, CarController player)
    {
        var car = CarCatalog.Build(spec.Car);
        if (HeadlampsOn) CarLights.NightLamps(car);
        car.Object.Name = NameFor(spec.Kind) + number;
        car.Object.SetPositionAndRotation(spec.Position, spec.Rotation);
        Host.ActiveScene.Add(car.Object);
        var config = AiDriverTuning.ForKind(spec.Kind, car.VehicleName);
        if (spec.MaxSpeed is { } max) config.AIConfig.MaxSpeed = max;
        if (spec.SteerGain is { } steer) config.AIConfig.SetSteerAngleMultiplayer = steer;
        if (spec.Aggressiveness is { } push && config is RaceAIConfigAsset race) race.RaceAIConfig.Aggressiveness = push;
        BaseAIControl driver = spec.Kind switch
        {
            AiDriverKinds.Drift => new DriftAIControl { AIPath = spec.Route, AIConfigAsset = config },
            AiDriverKinds.Pursuit => new PursuitAIControl { TargetRB = player.RB, AIConfigAsset = config },
            _ => new RaceAIControl { AIPath = spec.Route, AIConfigAsset = config, StartLane = spec.StartLane, KeepStartLaneUntil = spec.KeepLaneUntil },
        };
        car.Object.AddComponent(driver);
        if (driver is PursuitAIControl pursuit) car.Object.AddComponent(new PlayerPursuit { Driver = pursuit, Catches = spec.Catches });
        return driver;
    }

    private static string NameFor(string kind) => kind switch
    {
        AiDriverKinds.Pursuit => PolicePrefix,
        AiDriverKinds.Drift => DrifterPrefix,
        _ => RivalPrefix,
    };
}
