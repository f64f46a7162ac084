namespace Kestro;

/// <summary>Decimal texts of small whole numbers, made once each so read-outs that change every frame allocate nothing.</summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 up to this one are kept; others are formatted each time.</summary>
    public const int CachedMax = 999;

    private static readonly string?[] Cache = new string?[CachedMax + 1];

    /// <summary>The decimal text of <paramref name="value"/>.</summary>
    public static string Of(int value)
    {
        if (value < 0 || value > CachedMax) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Cache[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
