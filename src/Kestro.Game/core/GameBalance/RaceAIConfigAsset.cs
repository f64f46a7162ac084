namespace Kestro.GameBalance;

/// <summary>A race driver's configuration: the base values and the traffic handling.</summary>
public sealed class RaceAIConfigAsset : BaseAIConfigAsset
{
    public RaceAIConfig RaceAIConfig = new();
}
