using Engine;

namespace Korvo.Extension;

public static class ListExtension
{
    /// <summary>Shuffles in place: every index in turn swaps with one drawn uniformly from the whole list (engine randomness, seedable).</summary>
    public static void RandomIndex<T>(this IList<T> list)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            int j = Rand.Range(0, count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Calls <paramref name="action"/>(index, item) for every item in list order.</summary>
    public static void Foreach<T>(this IList<T> list, Action<int, T> action)
    {
        for (int i = 0; i < list.Count; i++) action(i, list[i]);
    }
}

public static class MiscExtensions
{
    /// <summary>
    /// The last <paramref name="N"/> items in order, or all of them when there are fewer. Declared on lists
    /// so that it is chosen over the general sequence form of the base library for lists and arrays.
    /// </summary>
    public static IEnumerable<T> TakeLast<T>(this IList<T> source, int N)
    {
        int skip = Math.Max(0, source.Count - N);
        for (int i = skip; i < source.Count; i++) yield return source[i];
    }
}
