using System.Globalization;

namespace Kestro;

/// <summary>Decimal texts of small whole numbers, all made up front so read-outs that change every frame allocate nothing.</summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 up to this one are kept; others are formatted each time.</summary>
    public const int CachedMax = 999;

    private static readonly string[] Cache = MakeCache();

    /// <summary>The decimal text of <paramref name="value"/>.</summary>
    public static string Of(int value) =>
        value >= 0 && value <= CachedMax ? Cache[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeCache()
    {
        var texts = new string[CachedMax + 1];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
