namespace Quillon.Extend;

/// <summary>
/// Helpers that treat arrays as values: adding or removing gives a new array and leaves the given one unchanged.
/// A missing array stands for an empty one, and removing the last element gives a missing array. Main thread.
/// </summary>
public static class ArrayEx
{
    public static bool Contains<T>(T[]? array, T value) => array is not null && Array.IndexOf(array, value) >= 0;

    /// <summary>A new array one longer, with <paramref name="value"/> at the end.</summary>
    public static T[] Add<T>(T[]? array, T value)
    {
        var length = array?.Length ?? 0;
        var result = new T[length + 1];
        array?.CopyTo(result, 0);
        result[length] = value;
        return result;
    }

    /// <summary>
    /// Without the first occurrence of <paramref name="value"/>: the same array when it does not occur, null when it
    /// was the only element, otherwise a new shorter array in the same order.
    /// </summary>
    public static T[]? Remove<T>(T[]? array, T value)
    {
        if (array is null)
        {
            return null;
        }
        var index = Array.IndexOf(array, value);
        if (index < 0)
        {
            return array;
        }
        if (array.Length == 1)
        {
            return null;
        }
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return result;
    }
}
