using Kestro.Engine;

namespace Kestro.GameBalance;

/// <summary>A designer's driver configuration, shared by the routes and drivers that name it.</summary>
public class BaseAIConfigAsset : IAsset
{
    public BaseAIConfig AIConfig = new();
}
