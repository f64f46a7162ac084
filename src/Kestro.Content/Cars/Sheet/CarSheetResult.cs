namespace Kestro.Content.Cars.Sheet;

/// <summary>One car's line of the car sheet. Null figures were not reached in the test's time.</summary>
public sealed record CarSheetResult(int Index, string Name, float? ZeroTo100s, float TopSpeedKmh, float? Braking100To0m, float SkidPadKmh, bool RolledOver)
{
    /// <summary>Lateral acceleration held on the skid pad, g.</summary>
    public float SkidPadG { get; init; }
    /// <summary>Share of the 100-0 stop spent with a front wheel locked, 0..1.</summary>
    public float FrontLockShare { get; init; }
    /// <summary>How far the car creeps in 10 s on the hand brake, nose down a 15 % grade, cm.</summary>
    public float HandbrakeCreepCm { get; init; }
    /// <summary>Largest slide angle in 3 s of full steer from 100 km/h off the throttle, degrees.</summary>
    public float FullSteerSlideDeg { get; init; }
    /// <summary>Top speed on the brake pedal in reverse, km/h.</summary>
    public float ReverseTopKmh { get; init; }
    /// <summary>The largest speed a parked car reads (its <c>SpeedInHour</c>), km/h.</summary>
    public float ParkedSpeedKmh { get; init; }
    /// <summary>Top speed on a grass field, km/h.</summary>
    public float GrassTopSpeedKmh { get; init; }
    /// <summary>Braking from 60 km/h on grass, g.</summary>
    public float? GrassBrakingG { get; init; }
}
