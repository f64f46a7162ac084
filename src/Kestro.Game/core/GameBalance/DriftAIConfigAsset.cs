namespace Kestro.GameBalance;

/// <summary>A drift driver's configuration: the base values and its obstacle ray.</summary>
public sealed class DriftAIConfigAsset : BaseAIConfigAsset
{
    public DriftAIConfig DriftAIConfig = new();
}
