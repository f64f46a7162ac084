namespace Kestro.Engine;

/// <summary>The kinds of full-screen advert the advert service serves.</summary>
public enum AdvertFormat
{
    /// <summary>A full-screen advert between screens.</summary>
    Interstitial,
    /// <summary>A full-screen advert shown when the app comes back to the foreground.</summary>
    AppOpen,
    /// <summary>A full-screen advert that pays a reward once watched to the end.</summary>
    RewardedInterstitial,
}

/// <summary>The screen orientation an app-open advert is laid out for.</summary>
public enum AdvertOrientation
{
    Portrait,
    Landscape,
}
