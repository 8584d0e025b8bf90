namespace Extensions;

public static class ArrayExtensions
{
    /// <summary>
    /// The elements from <paramref name="count"/> on, then the first ones, as a union: repeated
    /// elements keep their first place, so the result may be shorter than the input.
    /// </summary>
    public static T[] ShiftLeft<T>(this T[] arr, int count)
    {
        if (count <= 0 || count >= arr.Length) return arr.Distinct().ToArray();
        return arr[count..].Union(arr[..count]).ToArray();
    }
}
