namespace Kestro.Content.Cars.Sheet;

/// <summary>One car's line of the car sheet. Null figures were not reached in the test's time.</summary>
public sealed record CarSheetResult(int Index, string Name, float? ZeroTo100s, float TopSpeedKmh, float? Braking100To0m, float SkidPadKmh, bool RolledOver);
