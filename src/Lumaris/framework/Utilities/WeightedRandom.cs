using System.Collections;
using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>
/// Draws a key with a probability proportional to its integer weight. Each key owns the consecutive
/// range of draws its weight gives it, in the map's enumeration order. Draws come from the
/// engine-wide generator <see cref="Rng"/>.
/// </summary>
public class WeightedRandom<T>
{
    private readonly IDictionary<T, int> items;
    private readonly int sumOfWeight;

    /// <param name="items">Held by reference: later weight changes are seen by the walk, not by the sum.</param>
    public WeightedRandom(IDictionary<T, int> items)
    {
        items.ThrowIfNull(nameof(items));
        this.items = items;
        foreach (var pair in items)
        {
            sumOfWeight += pair.Value;
        }
    }

    public int SumOfWeight => sumOfWeight;

    /// <summary>Draws one key. A seed other than -1 reseeds the engine-wide generator first.</summary>
    public T GetItem(int seed)
    {
        if (seed != -1)
        {
            Rng.Seed(seed);
        }

        int r = sumOfWeight > 0 ? Rng.Range(0, sumOfWeight) : 0;
        return Pick(r);
    }

    /// <summary>The key owning draw <paramref name="r"/> (default of T when none does).</summary>
    internal T Pick(int r)
    {
        foreach (var pair in items)
        {
            if (r < pair.Value)
            {
                return pair.Key;
            }

            r -= pair.Value;
        }

        return default;
    }
}

/// <summary>Untyped form of <see cref="WeightedRandom{T}"/> over a copy of a map of key to boxed int weight.</summary>
public class WeightedRandom
{
    private readonly WeightedRandom<object> innerRandom;

    public WeightedRandom(IDictionary items)
    {
        items.ThrowIfNull(nameof(items));
        var copy = new OrderedDictionary<object, int>(items.Count);
        foreach (DictionaryEntry entry in items)
        {
            copy.Add(entry.Key, (int)entry.Value);
        }

        innerRandom = new WeightedRandom<object>(copy);
    }

    public object GetItem(int seed) => innerRandom.GetItem(seed);
}
