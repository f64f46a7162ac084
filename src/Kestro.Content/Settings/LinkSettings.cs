namespace Kestro.Content.Settings;

/// <summary>What the share button shares and where the rate button leads (http or https addresses only).</summary>
public static class LinkSettings
{
    /// <summary>The store page of the game, opened by the rate button.</summary>
    public const string StorePageUrl = "https://kestro.example/store/kestro-drive";
    /// <summary>The share subject.</summary>
    public const string ShareSubject = "Kestro Drive";
    /// <summary>The shared text, ending with the store page so friends can find the game.</summary>
    public const string ShareBody = "Twenty levels of ramps, bridges and swinging obstacles. Can you beat my run in Kestro Drive? " + StorePageUrl;

    /// <summary>A share and rate component carrying these settings.</summary>
    public static Share_Script NewShareScript() => new() { subject = ShareSubject, body = ShareBody, StorePage = StorePageUrl };
}
