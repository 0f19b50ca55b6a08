using Engine;

namespace Korvo.Extension;

/// <summary>
/// Weighted random choice ("bảng tỉ lệ": a table of percentages meant to add up to 100). A number r is drawn
/// from 0 to 100 with both ends possible; the entries are walked in table order summing their weights, and
/// the first entry after whose weight r is below the sum wins. Nothing wins when r is at or beyond the total.
/// </summary>
public static class RandomExtension
{
    /// <summary>Name of the weight entry in a nested table.</summary>
    public const string WeightKey = "ti_le";

    // 2^24 steps keep every draw exact in a float, so 0 and 100 are both reachable.
    private const int Steps = 1 << 24;

    public static string? RandomFromBangTiLe(this IEnumerable<KeyValuePair<string, float>> table) => PickAt(table, Draw());

    public static int RandomFromBangTiLe(this IEnumerable<KeyValuePair<int, float>> table) => PickAt(table, Draw());

    /// <summary>Each entry's weight is its nested table's "ti_le"; a nested table without it raises a missing-key error.</summary>
    public static string? RandomFromBangTiLe<TNested>(this IEnumerable<KeyValuePair<string, TNested>> table)
        where TNested : IReadOnlyDictionary<string, float> => PickAt(table, Draw());

    internal static float Draw() => Rand.Range(0, Steps + 1) * (100f / Steps);

    internal static string? PickAt(IEnumerable<KeyValuePair<string, float>> table, float r)
    {
        float s = 0;
        foreach (var (key, weight) in table)
        {
            s += weight;
            if (r < s) return key;
        }
        return null;
    }

    internal static int PickAt(IEnumerable<KeyValuePair<int, float>> table, float r)
    {
        float s = 0;
        foreach (var (key, weight) in table)
        {
            s += weight;
            if (r < s) return key;
        }
        return -1;
    }

    internal static string? PickAt<TNested>(IEnumerable<KeyValuePair<string, TNested>> table, float r) where TNested : IReadOnlyDictionary<string, float>
    {
        float s = 0;
        foreach (var (key, nested) in table)
        {
            if (!nested.TryGetValue(WeightKey, out float weight))
                throw new KeyNotFoundException($"The nested table of '{key}' has no entry \"{WeightKey}\"");
            s += weight;
            if (r < s) return key;
        }
        return null;
    }
}
