namespace Kestro.Engine;

/// <summary>The reward a rewarded advert pays when watched to the end: its type and amount.</summary>
public readonly record struct AdReward(string Type, double Amount);
