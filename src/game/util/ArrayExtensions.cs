/// <summary>Safe reads, random picks and in-place reshaping of arrays and lists.</summary>
public static class ArrayExtensions
{
    /// <summary>A uniformly random element; the default value when there is none.</summary>
    public static T? GetRandom<T>(this T[] array) =>
        array == null || array.Length == 0 ? default : array[Util.Random.Range(0, array.Length)];

    public static T? GetRandom<T>(this List<T> list) =>
        list == null || list.Count == 0 ? default : list[Util.Random.Range(0, list.Count)];

    public static bool IsIndexValid<T>(this T[] arr, int index) => arr != null && index >= 0 && index < arr.Length;
    public static bool IsIndexValid<T>(this List<T> arr, int index) => arr != null && index >= 0 && index < arr.Count;

    public static T? FirstOrDefault<T>(this T[] arr) => arr == null || arr.Length == 0 ? default : arr[0];
    public static T? FirstOrDefault<T>(this List<T> arr) => arr == null || arr.Count == 0 ? default : arr[0];

    public static T? LastOrDefault<T>(this T[] arr) => arr == null || arr.Length == 0 ? default : arr[^1];
    public static T? LastOrDefault<T>(this List<T> arr) => arr == null || arr.Count == 0 ? default : arr[^1];

    public static T? ElementAtOrDefault<T>(this T[] arr, int index) => arr.IsIndexValid(index) ? arr[index] : default;
    public static T? ElementAtOrDefault<T>(this List<T> arr, int index) => arr.IsIndexValid(index) ? arr[index] : default;

    /// <summary>Element 0; the caller knows the list is not empty.</summary>
    public static T GetFirst<T>(this List<T> list) => list[0];

    /// <summary>The last element; the caller knows the list is not empty.</summary>
    public static T GetLast<T>(this List<T> list) => list[list.Count - 1];

    /// <summary>In place: each position in turn takes an element drawn from itself and those after it.</summary>
    public static void Shuffle<T>(this List<T> list)
    {
        var random = Util.Random;
        for (int i = 0; i < list.Count; i++)
        {
            int j = random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Pads with default values or cuts from the end until the count is size.</summary>
    public static void Resize<T>(this List<T> list, int size)
    {
        while (list.Count < size) list.Add(default!);
        if (list.Count > size) list.RemoveRange(size, list.Count - size);
    }
}
