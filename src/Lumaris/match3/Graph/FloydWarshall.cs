using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Lumaris.Match3;

/// <summary>A weighted directed graph over numbered nodes.</summary>
public interface IGraph
{
    int GetNumberOfNodes();
    /// <summary>The edge weight; positive infinity when there is no edge.</summary>
    float GetEdgeWeight(int fromNode, int toNode);
}

/// <summary>All-pairs shortest paths of one graph (Floyd–Warshall), with the next node of each shortest path.</summary>
public sealed class ShortestPaths
{
    public IGraph graph { get; private set; }
    public float[,] Distances { get; private set; } = new float[0, 0];
    public int[,] NextNodes { get; private set; } = new int[0, 0];
    public bool hasRun { get; private set; }

    public void SetGraph(IGraph newGraph)
    {
        graph = newGraph;
        hasRun = false;
        int n = Math.Max(0, newGraph?.GetNumberOfNodes() ?? 0);
        Distances = new float[n, n];
        NextNodes = new int[n, n];
        _shared = false;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                Distances[i, j] = float.PositiveInfinity;
                NextNodes[i, j] = i == j || float.IsPositiveInfinity(newGraph.GetEdgeWeight(i, j)) ? -1 : j;
            }
    }

    public void Run(bool debugDistances, bool debugNextNodes)
    {
        if (graph == null)
        {
            Match3Log.Error(FloydWarshall.ERR_NULL_GRAPH);
            return;
        }
        int n = Distances.GetLength(0);
        if (_shared)
        {
            // The matrices are a kept solution other boards read: this run writes its own.
            Distances = new float[n, n];
            NextNodes = new int[n, n];
            _shared = false;
        }
        var dist = Flat(Distances);
        var next = Flat(NextNodes);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float w = i == j ? 0f : graph.GetEdgeWeight(i, j);
                dist[i * n + j] = w;
                if (i != j) next[i * n + j] = float.IsPositiveInfinity(w) ? -1 : j;
            }
        if (debugDistances || debugNextNodes)
        {
            for (int k = 0; k < n; k++)
            {
                Relax(dist, next, n, k);
                if (debugDistances) DebugDistances();
                if (debugNextNodes) DebugNextNodes();
            }
        }
        else
        {
            for (int k = 0; k < n; k++) Relax(dist, next, n, k);
        }
        hasRun = true;
    }

    /// <summary>
    /// The same solution as <see cref="SetGraph"/> followed by <see cref="Run"/> without debug output, asking the
    /// graph for each edge weight once.
    /// </summary>
    internal void Solve(IGraph newGraph)
    {
        graph = newGraph;
        hasRun = false;
        int n = Math.Max(0, newGraph?.GetNumberOfNodes() ?? 0);
        Distances = new float[n, n];
        NextNodes = new int[n, n];
        _shared = false;
        if (newGraph == null)
        {
            Match3Log.Error(FloydWarshall.ERR_NULL_GRAPH);
            return;
        }
        var dist = Flat(Distances);
        var next = Flat(NextNodes);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                if (i == j)
                {
                    dist[i * n + j] = 0f;
                    next[i * n + j] = -1;
                    continue;
                }
                float w = newGraph.GetEdgeWeight(i, j);
                dist[i * n + j] = w;
                next[i * n + j] = float.IsPositiveInfinity(w) ? -1 : j;
            }
        for (int k = 0; k < n; k++) Relax(dist, next, n, k);
        hasRun = true;
    }

    /// <summary>
    /// Takes a solution computed before for a graph of the same shape and weights. The matrices are shared with every
    /// board that took them, read only: nothing of the game writes a solved matrix, and a new run writes its own.
    /// </summary>
    internal void Adopt(IGraph newGraph, float[,] distances, int[,] nextNodes)
    {
        graph = newGraph;
        Distances = distances;
        NextNodes = nextNodes;
        _shared = true;
        hasRun = true;
    }

    /// <summary>The solved matrices, to be kept for other boards of the same layout; from now on they are shared.</summary>
    internal void ShareSolution(out float[,] distances, out int[,] nextNodes)
    {
        distances = Distances;
        nextNodes = NextNodes;
        _shared = true;
    }

    // The matrices are a kept solution (see Adopt).
    private bool _shared;

    private static Span<float> Flat(float[,] m) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, float>(ref MemoryMarshal.GetArrayDataReference(m)), m.Length);

    private static Span<int> Flat(int[,] m) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, int>(ref MemoryMarshal.GetArrayDataReference(m)), m.Length);

    /// <summary>
    /// One step of the algorithm: every path may pass through node <paramref name="k"/>. Row by row, each entry
    /// takes the path through k when it is strictly shorter. The entries of a row are independent of one another
    /// (row k itself cannot change unless a weight is negative, and then only entry (k, k), read before it is
    /// written), so a row is worked in vector lanes with exactly the results of one entry at a time.
    /// </summary>
    private static void Relax(Span<float> dist, Span<int> next, int n, int k)
    {
        var rowK = dist.Slice(k * n, n);
        for (int i = 0; i < n; i++)
        {
            var rowI = dist.Slice(i * n, n);
            float ik = rowI[k];
            if (float.IsPositiveInfinity(ik)) continue;
            var nextI = next.Slice(i * n, n);
            int nik = nextI[k];
            int j = 0;
            if (Vector.IsHardwareAccelerated && n >= Vector<float>.Count)
            {
                var vik = new Vector<float>(ik);
                var vnik = new Vector<int>(nik);
                for (; j <= n - Vector<float>.Count; j += Vector<float>.Count)
                {
                    var current = new Vector<float>(rowI.Slice(j));
                    var through = vik + new Vector<float>(rowK.Slice(j));
                    var shorter = Vector.GreaterThan(current, through);
                    if (shorter == Vector<int>.Zero) continue;
                    Vector.ConditionalSelect(shorter, through, current).CopyTo(rowI.Slice(j));
                    Vector.ConditionalSelect(shorter, vnik, new Vector<int>(nextI.Slice(j))).CopyTo(nextI.Slice(j));
                }
            }
            for (; j < n; j++)
            {
                float through = ik + rowK[j];
                if (rowI[j] > through)
                {
                    rowI[j] = through;
                    nextI[j] = nik;
                }
            }
        }
    }

    /// <summary>The nodes of a shortest path, both ends included; null before running, without path, or from a node to itself.</summary>
    public List<int> Path(int fromNode, int toNode)
    {
        if (!hasRun)
        {
            Match3Log.Error(FloydWarshall.ERR_HAS_NOT_RUN);
            return null;
        }
        int n = NextNodes.GetLength(0);
        if ((uint)fromNode >= (uint)n || (uint)toNode >= (uint)n || fromNode == toNode) return null;
        if (NextNodes[fromNode, toNode] == -1) return null;
        var path = new List<int>();
        int current = fromNode;
        while (current != toNode)
        {
            path.Add(current);
            current = NextNodes[current, toNode];
            if (current == -1 || path.Count > n) return null;
        }
        path.Add(toNode);
        return path;
    }

    public void DebugDistances() => Match3Log.Verbose("Graph Distances:\n" + FloydWarshall.GetMatrixDebugString(Distances));
    public void DebugNextNodes() => Match3Log.Verbose("Graph Next Nodes:\n" + FloydWarshall.GetMatrixDebugString(NextNodes));

    public string GetPathDebugString(int fromNode, int toNode)
    {
        var sb = new StringBuilder("BEGIN PATH ->");
        var path = Path(fromNode, toNode);
        if (path != null)
            foreach (int node in path) sb.Append(' ').Append(node.ToString(CultureInfo.InvariantCulture)).Append(" ->");
        sb.Append(" END PATH");
        return sb.ToString();
    }

    public void DebugPath(int fromNode, int toNode) => Match3Log.Verbose(GetPathDebugString(fromNode, toNode));

    /// <summary>Compares the computed path with a given node list; each difference is described and makes the result false.</summary>
    public bool ComparePaths(int fromNode, int toNode, List<int> testPath, bool debug)
    {
        var path = Path(fromNode, toNode);
        if (path == null) return testPath == null || testPath.Count == 0;
        bool same = true;
        var sb = new StringBuilder();
        for (int i = 0; i < path.Count; i++)
        {
            string given = testPath != null && i < testPath.Count ? testPath[i].ToString(CultureInfo.InvariantCulture) : "none";
            if (testPath != null && i < testPath.Count && testPath[i] == path[i]) continue;
            same = false;
            sb.AppendFormat(CultureInfo.InvariantCulture, "Calculated Path [{0}] == {1} != {2} == Test Path [{0}]\n", i, path[i], given);
        }
        if (debug && sb.Length > 0) Match3Log.Verbose(sb.ToString());
        return same;
    }
}

/// <summary>
/// The shortest-path solver of the calling thread: the paths of the graph set last on it. Each board graph keeps its
/// own solution, so an older graph still answers for its own stage, and levels on other threads do not see it.
/// </summary>
public static class FloydWarshall
{
    public const string ERR_NULL_GRAPH = "";
    public const string ERR_HAS_NOT_RUN = "";

    [ThreadStatic] private static ShortestPaths _currentOfThread;

    private static ShortestPaths _current
    {
        get => _currentOfThread ??= new ShortestPaths();
        set => _currentOfThread = value;
    }

    public static IGraph graph => _current.graph;
    public static float[,] Distances => _current.Distances;
    public static int[,] NextNodes => _current.NextNodes;
    public static bool hasRun => _current.hasRun;

    /// <summary>The solution the static operations work on.</summary>
    public static ShortestPaths Current => _current;

    public static void SetGraph(IGraph newGraph)
    {
        _current = new ShortestPaths();
        _current.SetGraph(newGraph);
    }

    internal static void Use(ShortestPaths paths) => _current = paths;

    public static void Run(bool debugDistances = false, bool debugNextNodes = false) => _current.Run(debugDistances, debugNextNodes);
    public static List<int> Path(int fromNode, int toNode) => _current.Path(fromNode, toNode);
    public static void DebugDistances() => _current.DebugDistances();
    public static void DebugNextNodes() => _current.DebugNextNodes();
    public static void DebugPath(int fromNode, int toNode) => _current.DebugPath(fromNode, toNode);
    public static string GetPathDebugString(int fromNode, int toNode) => _current.GetPathDebugString(fromNode, toNode);
    public static bool ComparePaths(int fromNode, int toNode, List<int> testPath, bool debug) =>
        _current.ComparePaths(fromNode, toNode, testPath, debug);

    /// <summary>Rows top to bottom, each value followed by a blank ("inf" for infinity), a line break after each row.</summary>
    public static string GetMatrixDebugString(float[,] matrix)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < matrix.GetLength(0); i++)
        {
            for (int j = 0; j < matrix.GetLength(1); j++)
            {
                float v = matrix[i, j];
                sb.Append(float.IsPositiveInfinity(v) ? "inf" : v.ToString(CultureInfo.InvariantCulture)).Append(' ');
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The same for a node matrix; the largest int32 reads "inf".</summary>
    public static string GetMatrixDebugString(int[,] matrix)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < matrix.GetLength(0); i++)
        {
            for (int j = 0; j < matrix.GetLength(1); j++)
            {
                int v = matrix[i, j];
                sb.Append(v == int.MaxValue ? "inf" : v.ToString(CultureInfo.InvariantCulture)).Append(' ');
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
