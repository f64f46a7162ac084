using Kestro.Engine;
using Kestro.GameBalance;

namespace Kestro.Content.Ai;

/// <summary>Driver configurations tuned per car of the roster: how fast each car's computer driver aims to go, how
/// hard it steers, how it treats traffic. Registered as named assets "ai/race/Hatch", "ai/drift/Hatch", ...</summary>
public static class AiDriverTuning
{
    public const string AssetPrefix = "ai/";

    /// <summary>One car's driver figures; speeds in m/s.</summary>
    public readonly record struct CarDriving(string Car, float MaxSpeed, float SteerGain, float LookAngle, float Aggressiveness, float ObstacleDistance, float OffsetSpeed);

    /// <summary>The roster, by car name. Light, nimble cars steer harder and look wider; heavy ones push in traffic.</summary>
    public static readonly CarDriving[] Roster =
    {
        new("Hatch", 42f, 2.0f, 30f, 0.35f, 20f, 4.0f),
        new("Pickup", 45f, 1.8f, 28f, 0.60f, 22f, 3.5f),
        new("Muscle", 60f, 1.8f, 26f, 0.60f, 25f, 4.0f),
        new("Rally", 55f, 2.2f, 34f, 0.55f, 24f, 5.0f),
        new("Coupe", 62f, 2.0f, 32f, 0.50f, 25f, 5.0f),
        new("Interceptor", 62f, 2.0f, 30f, 0.70f, 26f, 4.5f),
        new("Offroad", 45f, 1.8f, 28f, 0.65f, 22f, 3.5f),
        new("Super", 75f, 2.0f, 32f, 0.50f, 28f, 5.5f),
    };

    /// <summary>For a car the table does not name.</summary>
    public static readonly CarDriving Fallback = new("", 45f, 2f, 30f, 0.5f, 22f, 4f);

    // Shared by every race driver: the look-ahead that holds a line at speed.
    private const float RaceTargetLead = 5f, RaceTargetPerSpeed = 0.5f, RaceTurnLead = 11f, RaceTurnPerSpeed = 0.6f, RaceMinSpeed = 6f;
    // Drift drivers steer softly and look short, so bends come as hard turns and throw the car sideways.
    private const float DriftSpeedShare = 0.75f, DriftSteerGain = 1f, DriftLookAngle = 10f, DriftMinSpeed = 8f;
    private const float DriftTargetLead = 6f, DriftTargetPerSpeed = 0.3f, DriftTurnLead = 14f, DriftTurnPerSpeed = 0.6f;
    // Pursuers lead the target by about a second of its travel.
    private const float PursuitTargetLead = 1f, PursuitTargetExtra = 0.3f, PursuitTurnLead = 1.5f, PursuitTurnExtra = 0.5f, PursuitMinSpeed = 4f;

    public static CarDriving For(string car)
    {
        foreach (var c in Roster)
            if (string.Equals(c.Car, car, StringComparison.OrdinalIgnoreCase)) return c;
        return Fallback with { Car = car };
    }

    public static RaceAIConfigAsset Race(string car)
    {
        var c = For(car);
        return new RaceAIConfigAsset
        {
            AIConfig = new BaseAIConfig
            {
                MaxSpeed = c.MaxSpeed, MinSpeed = RaceMinSpeed, SetSteerAngleMultiplayer = c.SteerGain, LookAngleSppedFactor = c.LookAngle,
                OffsetToTargetPoint = RaceTargetLead, SpeedFactorToTargetPoint = RaceTargetPerSpeed,
                OffsetTurnPrediction = RaceTurnLead, SpeedFactorToTurnPrediction = RaceTurnPerSpeed,
            },
            RaceAIConfig = new RaceAIConfig { Aggressiveness = c.Aggressiveness, ObstacleHitDistance = c.ObstacleDistance, ChangeHorizontalOffsetSpeed = c.OffsetSpeed },
        };
    }

    public static DriftAIConfigAsset Drift(string car)
    {
        var c = For(car);
        return new DriftAIConfigAsset
        {
            AIConfig = new BaseAIConfig
            {
                MaxSpeed = c.MaxSpeed * DriftSpeedShare, MinSpeed = DriftMinSpeed, SetSteerAngleMultiplayer = DriftSteerGain, LookAngleSppedFactor = DriftLookAngle,
                OffsetToTargetPoint = DriftTargetLead, SpeedFactorToTargetPoint = DriftTargetPerSpeed,
                OffsetTurnPrediction = DriftTurnLead, SpeedFactorToTurnPrediction = DriftTurnPerSpeed,
            },
            DriftAIConfig = new DriftAIConfig { ObstacleHitDistance = c.ObstacleDistance },
        };
    }

    public static PursuitAIConfigAsset Pursuit(string car)
    {
        var c = For(car);
        return new PursuitAIConfigAsset
        {
            AIConfig = new BaseAIConfig
            {
                MaxSpeed = c.MaxSpeed, MinSpeed = PursuitMinSpeed, SetSteerAngleMultiplayer = c.SteerGain, LookAngleSppedFactor = c.LookAngle,
                OffsetToTargetPoint = PursuitTargetLead, SpeedFactorToTargetPoint = PursuitTargetExtra,
                OffsetTurnPrediction = PursuitTurnLead, SpeedFactorToTurnPrediction = PursuitTurnExtra,
            },
        };
    }

    /// <summary>The configuration of <paramref name="kind"/> for <paramref name="car"/>.</summary>
    public static BaseAIConfigAsset ForKind(string kind, string car) => kind switch
    {
        AiDriverKinds.Drift => Drift(car),
        AiDriverKinds.Pursuit => Pursuit(car),
        _ => Race(car),
    };

    public static string AssetName(string kind, string car) => $"{AssetPrefix}{kind}/{car}";

    /// <summary>Registers every roster car's three configurations as named assets.</summary>
    public static void Register()
    {
        foreach (var c in Roster)
        {
            var car = c.Car;
            Assets.Register(AssetName(AiDriverKinds.Race, car), () => Race(car));
            Assets.Register(AssetName(AiDriverKinds.Drift, car), () => Drift(car));
            Assets.Register(AssetName(AiDriverKinds.Pursuit, car), () => Pursuit(car));
        }
    }
}
