using System.Text.Encodings.Web;
using System.Text.Json;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>List helpers used by the interface and the bonus round.</summary>
public static class ArrayUtils
{
    /// <summary>
    /// Comparer for sorted lists that must hold equal keys. Keys sort descending, and two keys are
    /// never reported equal: an equal key compares as greater, so a newly added key lands before every
    /// key equal to it. The popup queue uses it with integer priorities (highest first, newest first).
    /// </summary>
    public sealed class DuplicateKeyComparer<T> : IComparer<T> where T : IComparable<T>
    {
        public int Compare(T x, T y)
        {
            int result = x == null ? (y == null ? 0 : -1) : x.CompareTo(y);
            return result != 0 ? -result : 1;
        }
    }

    /// <summary>
    /// Shuffles in place: each index i, from the first, swaps with a random index in [i, count)
    /// drawn from the engine's generator.
    /// </summary>
    public static void ShuffleArray<T>(IList<T> list)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            int j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static readonly JsonSerializerOptions ReadableJson = new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The list as JSON, with every double quote replaced by a single quote.</summary>
    public static string ArrayToString<T>(IEnumerable<T> list)
    {
        return JsonSerializer.Serialize(list, ReadableJson).Replace('"', '\'');
    }
}
