namespace Lumaris.Match3;

/// <summary>
/// Reads the rules engine's configuration assets by resource path ("Configs/Match3/General/PiecesConfig" reads
/// assets/Configs/Match3/General/PiecesConfig.json). Parsed assets are kept per path, like any loaded resource.
/// A bad asset is logged with its reason and answers null. Safe to call from several threads: a parsed asset is
/// shared by every level and only read during play.
/// </summary>
public static class Match3Assets
{
    /// <summary>
    /// Returns the text of the asset at a resource path (no extension), or null when there is none: by default the
    /// engine's resources folder. Tests and tools may feed texts of their own.
    /// </summary>
    public static Func<string, string> TextSource { get; set; } = Lumaris.Engine.Assets.LoadText;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, object> Cache = new(StringComparer.Ordinal);

    static Match3Assets() => RegisterEngineLoaders();

    /// <summary>
    /// Lets the engine's <c>Assets.Load&lt;T&gt;</c> read the rules engine's assets the same way (checked catalogues,
    /// stage files), so every caller gets one instance per path.
    /// </summary>
    public static void RegisterEngineLoaders()
    {
        Lumaris.Engine.Assets.RegisterLoader(path => LoadPieceConfig(path));
        Lumaris.Engine.Assets.RegisterLoader(path => LoadTreasures(path));
        Lumaris.Engine.Assets.RegisterLoader(path => path == Match3Constants.PRESWAP_PATTERNS_CONFIG_PATH ? LoadPreSwapPatterns(path) : LoadPatterns(path));
        Lumaris.Engine.Assets.RegisterLoader(path => LoadMoveConfig(path));
        Lumaris.Engine.Assets.RegisterLoader(path => LoadStage(path));
    }

    /// <summary>Forgets every parsed asset, here and in the engine's cache (tests, or after the text source changed).</summary>
    public static void ClearCache()
    {
        Cache.Clear();
        Lumaris.Engine.Assets.ClearCache();
    }

    public static PieceConfig LoadPieceConfig(string path = Match3Constants.PIECES_CONFIG_PATH) =>
        Load(path, PieceConfig.FromJson);

    public static TreasureConfigList LoadTreasures(string path = Match3Constants.TREASURES_CONFIG_PATH) =>
        Load(path, TreasureConfigList.FromJson);

    public static MatchPatternsConfig LoadPatterns(string path = Match3Constants.PATTERNS_CONFIG_PATH) =>
        Load(path, text => MatchPatternsConfig.FromJson(text, requireBasicPattern: true));

    public static MatchPatternsConfig LoadPreSwapPatterns(string path = Match3Constants.PRESWAP_PATTERNS_CONFIG_PATH) =>
        Load(path, text => MatchPatternsConfig.FromJson(text, requireBasicPattern: false));

    public static Match3MoveConfig LoadMoveConfig(string path = Match3BoardGraph.MOVE_CONFIG_PATH) =>
        Load(path, Match3MoveConfig.FromJson);

    /// <summary>A stage asset; not cached, since a level may change its balancing settings before it starts.</summary>
    public static StageConfig LoadStage(string path)
    {
        string text = ReadText(path);
        if (text == null) return null;
        var stage = StageConfig.TryFromJson(text, Path.GetFileName(path));
        return stage;
    }

    private static string ReadText(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            return TextSource?.Invoke(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Match3Log.Error($"Match3Assets: cannot read '{path}': {e.Message}");
            return null;
        }
    }

    private static T Load<T>(string path, Func<string, T> parse) where T : class
    {
        if (Cache.TryGetValue(path, out var cached)) return cached as T;
        string text = ReadText(path);
        if (text == null) return null;
        try
        {
            // Two threads may parse the same path at once; both then use the one kept first.
            return Cache.GetOrAdd(path, parse(text)) as T;
        }
        catch (InvalidDataException e)
        {
            Match3Log.Error($"Match3Assets: '{path}' refused: {e.Message}");
            return null;
        }
    }
}
