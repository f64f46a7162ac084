using Kestro.Engine;

namespace Kestro.GameBalance;

/// <summary>The root configuration asset, loaded by the name "Settings".</summary>
public sealed class Settings : IAsset
{
    public GameSettings GameSettings = new();
    public ResourcesSettings ResourcesSettings = new();
}
