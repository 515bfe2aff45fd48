namespace Lumaris.Tests.Architecture;

/// <summary>A layer of the game: its folder under src/Lumaris (or project), its namespace and its place in the order.</summary>
public sealed record Layer(string Name, int Rank, string Namespace, string Folder);

/// <summary>
/// The dependency order of ARCHITECTURE.md, lowest first. A type may use types of its own layer and of lower
/// layers only; the composition place sits on top and sees them all.
/// </summary>
public static class Layers
{
    public static readonly Layer[] Order =
    {
        new("engine", 0, "Lumaris.Engine", "src/Engine"),
        new("framework", 1, "Lumaris.Framework", "src/Lumaris/framework"),
        new("match3", 2, "Lumaris.Match3", "src/Lumaris/match3"),
        new("services", 3, "Lumaris.Services", "src/Lumaris/services"),
        new("presentation", 4, "Lumaris.Presentation", "src/Lumaris/presentation"),
        new("game", 5, "Lumaris.Game", "src/Lumaris/game"),
        new("match3_view", 6, "Lumaris.Match3View", "src/Lumaris/match3_view"),
        new("town", 7, "Lumaris.Town", "src/Lumaris/town"),
        new("liveops", 8, "Lumaris.LiveOps", "src/Lumaris/liveops"),
        new("online", 9, "Lumaris.Online", "src/Lumaris/online"),
        new("tools/editor", 10, "Lumaris.Tools.Editor", "src/Lumaris/tools/editor"),
        new("tools/qa", 11, "Lumaris.Tools.QA", "src/Lumaris/tools/qa"),
        new("composition", 12, "Lumaris.Composition", "src/Lumaris/composition"),
    };

    /// <summary>The window backend: only the executable and the window tests may use it.</summary>
    public const string BACKEND_NAMESPACE = "Lumaris.Engine.MonoGame";

    /// <summary>The layer of a namespace (the longest layer namespace it lies in), or null outside the game's code.</summary>
    public static Layer Of(string ns)
    {
        if (ns == BACKEND_NAMESPACE || ns.StartsWith(BACKEND_NAMESPACE + ".", StringComparison.Ordinal)) return null;
        Layer best = null;
        foreach (var layer in Order)
        {
            if ((ns == layer.Namespace || ns.StartsWith(layer.Namespace + ".", StringComparison.Ordinal))
                && (best == null || layer.Namespace.Length > best.Namespace.Length))
            {
                best = layer;
            }
        }
        return best;
    }

    public static bool IsBackend(string ns) => ns == BACKEND_NAMESPACE || ns.StartsWith(BACKEND_NAMESPACE + ".", StringComparison.Ordinal);
}
