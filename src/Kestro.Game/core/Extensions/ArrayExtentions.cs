/// <summary>Array helpers.</summary>
public static class ArrayExtentions
{
    /// <summary>A new array of the elements followed by <paramref name="item"/>; null or empty gives one element.</summary>
    public static T[] Add<T>(this T[]? array, T item)
    {
        if (array is null || array.Length == 0) return new[] { item };
        var result = new T[array.Length + 1];
        Array.Copy(array, result, array.Length);
        result[^1] = item;
        return result;
    }
}
