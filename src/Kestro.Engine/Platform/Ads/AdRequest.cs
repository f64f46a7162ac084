namespace Kestro.Engine;

/// <summary>One advert request. A default request carries no targeting; keywords narrow the house catalogue's choice.</summary>
public sealed class AdRequest
{
    /// <summary>Targeting keywords; empty for a request without targeting.</summary>
    public List<string> Keywords { get; } = new();
}
