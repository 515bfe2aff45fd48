namespace Lumaris.Match3;

/// <summary>
/// A weighted draw of piece ids, walked in insertion order with the engine's generator.
/// Minimal draw until the balanced spawning lands: the stored weights only; the missing-fruit and
/// double-fruit adjustments come with it.
/// </summary>
public class DynamicWeightedRandomPiece
{
    public const float DOUBLE_FRUIT_PROBABILITY = 0.5f;

    protected readonly Dictionary<int, int> defaultItems;
    protected readonly List<int> defaultItemsKeys;
    protected readonly int defaultWeightSum;
    protected readonly int minDropProbability;

    public DynamicWeightedRandomPiece(Dictionary<int, int> defaultItems, int minDropProbability)
    {
        this.defaultItems = defaultItems ?? new Dictionary<int, int>();
        defaultItemsKeys = new List<int>(this.defaultItems.Keys);
        foreach (int w in this.defaultItems.Values) defaultWeightSum += w;
        this.minDropProbability = minDropProbability;
    }

    public int Count => defaultItemsKeys.Count;
    public int WeightSum => defaultWeightSum;

    /// <summary>One draw with the stored weights; −1 when the draw holds no weight. A seed other than −1 reseeds first.</summary>
    public int GetDefaultRandomPieceId(int seed)
    {
        if (seed != -1) Lumaris.Engine.Rng.Seed(seed);
        return Walk(defaultItemsKeys, defaultItems, defaultWeightSum);
    }

    /// <summary>The weighted walk over a map in its own order.</summary>
    public static int WeightRandomize(IDictionary<int, int> items, int weightSum, int seed)
    {
        if (seed != -1) Lumaris.Engine.Rng.Seed(seed);
        if (weightSum <= 0) return -1;
        int r = Lumaris.Engine.Rng.Range(0, weightSum);
        foreach (var pair in items)
        {
            if (r < pair.Value) return pair.Key;
            r -= pair.Value;
        }
        return -1;
    }

    private static int Walk(List<int> keys, Dictionary<int, int> weights, int weightSum)
    {
        if (weightSum <= 0) return -1;
        int r = Lumaris.Engine.Rng.Range(0, weightSum);
        for (int i = 0; i < keys.Count; i++)
        {
            int w = weights[keys[i]];
            if (r < w) return keys[i];
            r -= w;
        }
        return -1;
    }
}
