namespace Kestro.GameBalance;

/// <summary>A pursuit driver's configuration: the base values and how it spots its target.</summary>
public sealed class PursuitAIConfigAsset : BaseAIConfigAsset
{
    public PursuitAIConfig PursuitAIConfig = new();
}
