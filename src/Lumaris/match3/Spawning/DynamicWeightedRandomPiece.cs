namespace Lumaris.Match3;

/// <summary>
/// A weighted draw of piece ids, walked in insertion order with the level's generator, with the two balancing
/// adjustments: a missing piece gets the share <c>minDropProbability</c> percent and a doubled piece one half.
/// </summary>
public class DynamicWeightedRandomPiece
{
    public const float DOUBLE_FRUIT_PROBABILITY = 0.5f;
    /// <summary>The largest usable minimum drop share: 0.5 and above would divide by zero in the adjustment.</summary>
    public const float MAX_MIN_DROP_SHARE = 0.49f;

    protected readonly Dictionary<int, int> defaultItems;
    // The ids in the map's order, which every walk follows.
    protected readonly int[] defaultItemsKeys;
    protected readonly int defaultWeightSum;
    protected readonly int minDropProbability;

    // Weights by key index; the adjusted draw writes here and restores afterwards.
    private readonly int[] _weights;
    // No stored weight is below 0, nor then any adjusted one: the running sums of a walk only grow.
    private readonly bool _nonNegative = true;

    /// <summary>The generator the draws use: the level context's, on the play path.</summary>
    public Lumaris.Engine.RandomStream Random { get; }

    public DynamicWeightedRandomPiece(Dictionary<int, int> defaultItems, int minDropProbability, Lumaris.Engine.RandomStream random)
    {
        Random = random ?? throw new ArgumentNullException(nameof(random));
        this.defaultItems = defaultItems ?? new Dictionary<int, int>();
        defaultItemsKeys = this.defaultItems.Keys.ToArray();
        _weights = new int[defaultItemsKeys.Length];
        for (int i = 0; i < defaultItemsKeys.Length; i++)
        {
            _weights[i] = this.defaultItems[defaultItemsKeys[i]];
            defaultWeightSum += _weights[i];
            if (_weights[i] < 0) _nonNegative = false;
        }
        this.minDropProbability = minDropProbability;
    }

    public int Count => defaultItemsKeys.Length;
    public int WeightSum => defaultWeightSum;
    public IReadOnlyList<int> Keys => defaultItemsKeys;

    /// <summary>The stored weight of an id, or −1 when it is not among the draw's ids.</summary>
    public int GetWeight(int id) => defaultItems.TryGetValue(id, out int w) ? w : -1;

    /// <summary>One draw with the stored weights; −1 when the draw holds no weight. A seed other than −1 reseeds the generator first.</summary>
    public int GetDefaultRandomPieceId(int seed)
    {
        if (seed != -1) Random.Reset(seed);
        return Walk(defaultWeightSum);
    }

    /// <summary>One draw, with the adjustments for a missing and a doubled id (−1: none).</summary>
    public int GetItem(int missingPieceId, int doubledPieceId, int seed)
    {
        if (seed != -1) Random.Reset(seed);
        if (missingPieceId == -1 && doubledPieceId == -1) return Walk(defaultWeightSum);
        int total = UpdateItemsProbability(missingPieceId, doubledPieceId, out int storedMissing, out int storedDoubled);
        int result = Walk(total);
        int mi = Array.IndexOf(defaultItemsKeys, missingPieceId), di = Array.IndexOf(defaultItemsKeys, doubledPieceId);
        if (missingPieceId != -1 && mi >= 0) _weights[mi] = storedMissing;
        if (doubledPieceId != -1 && di >= 0) _weights[di] = storedDoubled;
        return result;
    }

    /// <summary>The walk over weights in the map's order: r in [0, weightSum), the first id whose weight exceeds what is left of r.</summary>
    public static int WeightRandomize(IDictionary<int, int> items, int weightSum, int seed, Lumaris.Engine.RandomStream random)
    {
        if (seed != -1) random.Reset(seed);
        if (weightSum <= 0) return -1;
        int r = random.Range(0, weightSum);
        foreach (var pair in items)
        {
            if (r < pair.Value) return pair.Key;
            r -= pair.Value;
        }
        return -1;
    }

    /// <summary>
    /// Writes the adjusted weights (single precision, rounded half to even) and gives back the stored weights of the
    /// missing and the doubled id (−1 for an absent id) and the adjusted total, which includes the computed weights.
    /// </summary>
    public int UpdateItemsProbability(int missingPieceId, int doubledPieceId, out int storedMissing, out int storedDoubled)
    {
        float p = Math.Clamp(minDropProbability / 100f, 0f, MAX_MIN_DROP_SHARE);
        int mi = missingPieceId == -1 ? -1 : Array.IndexOf(defaultItemsKeys, missingPieceId);
        int di = doubledPieceId == -1 ? -1 : Array.IndexOf(defaultItemsKeys, doubledPieceId);
        storedMissing = mi >= 0 ? _weights[mi] : -1;
        storedDoubled = di >= 0 ? _weights[di] : -1;
        int s = 0;
        for (int i = 0; i < _weights.Length; i++)
            if (i != mi && i != di) s += _weights[i];
        float S = s;
        const float half = DOUBLE_FRUIT_PROBABILITY;
        if (missingPieceId == -1)
        {
            int f = Round(S * half / (1f - half));
            if (di >= 0) _weights[di] = f;
            return s + f;
        }
        if (doubledPieceId == -1)
        {
            int g = Round(p * S / (1f - p));
            if (mi >= 0) _weights[mi] = g;
            return s + g;
        }
        int both = Round(((p * S / (1f - p)) + S) * half / (half - half * p / (1f - p)));
        int gm = Round(p * (S + both) / (1f - p));
        if (di >= 0) _weights[di] = both;
        if (mi >= 0) _weights[mi] = gm;
        return s + both + gm;
    }

    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private int Walk(int weightSum)
    {
        if (weightSum <= 0) return -1;
        int r = Random.Range(0, weightSum);
        var weights = _weights;
        var keys = defaultItemsKeys;
        if (_nonNegative)
        {
            // The first id whose running sum exceeds r is the one after all the running sums at or below r: every
            // weight is read, without a branch on r.
            long sum = 0;
            int at = 0;
            for (int i = 0; i < weights.Length; i++)
            {
                sum += weights[i];
                at += sum <= r ? 1 : 0;
            }
            return (uint)at < (uint)keys.Length ? keys[at] : -1;
        }
        for (int i = 0; i < weights.Length && i < keys.Length; i++)
        {
            int w = weights[i];
            if (r < w) return keys[i];
            r -= w;
        }
        return -1;
    }
}
