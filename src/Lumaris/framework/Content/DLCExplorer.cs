using Lumaris.Engine.Packages;

namespace Lumaris.Framework;

/// <summary>
/// Typed access to the assets of one loaded content package: each path is read once and kept, a missing one
/// reports once and stays missing. Story chapters and special events read their packages through it.
/// </summary>
public sealed class DLCExplorer
{
    public const string SCENE_LOG_ERROR = "[DLCExplorer] Could not find scene [{0}] in asset bundle [{1}]";
    public const string ASSET_LOG_ERROR = "[DLCExplorer] Could not find asset [{0}] in asset bundle [{1}]";

    private readonly Dictionary<string, object> loadedAssets = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public DLCExplorer(AssetPackage package)
    {
        Package = package ?? throw new ArgumentNullException(nameof(package));
    }

    public AssetPackage Package { get; }

    public string PackageName => Package.Name;

    /// <summary>The asset at a path as T, read on first use and kept; null (reported once) when the package has none.</summary>
    public T GetAsset<T>(string assetPath) where T : class
    {
        object asset;
        lock (gate)
        {
            if (!loadedAssets.TryGetValue(assetPath ?? string.Empty, out asset))
            {
                asset = Package.Load(assetPath, typeof(T));
                loadedAssets[assetPath ?? string.Empty] = asset;
                if (asset == null)
                {
                    QZDebug.LogError(string.Format(ASSET_LOG_ERROR, assetPath, PackageName), source: nameof(DLCExplorer));
                }
            }
        }

        if (asset != null && asset is not T)
        {
            throw new InvalidCastException("[DLCExplorer] " + assetPath + " is a " + asset.GetType().Name + ", not a " + typeof(T).Name);
        }

        return (T)asset;
    }

    /// <summary>A read of the asset off the main thread; nothing is kept.</summary>
    public Task<T> GetAssetAsync<T>(string assetPath) where T : class => Task.Run(() => Package.Load<T>(assetPath));

    public bool IsAssetAtCache(string assetPath)
    {
        lock (gate)
        {
            return loadedAssets.ContainsKey(assetPath ?? string.Empty);
        }
    }

    /// <summary>The asset paths of the package under a folder, in ordinal order.</summary>
    public IReadOnlyList<string> AssetPathsUnder(string folder)
    {
        string prefix = folder.TrimEnd('/') + "/";
        return Package.AssetPaths.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(p => p, StringComparer.Ordinal).ToList();
    }

    /// <summary>The first scene path of the package that contains the name; the empty text (logged) when none does.</summary>
    public string GetScenePath(string sceneName)
    {
        string found = Package.ScenePaths.FirstOrDefault(p => p.Contains(sceneName ?? string.Empty, StringComparison.Ordinal));
        if (found != null)
        {
            return found;
        }

        QZDebug.LogError(string.Format(SCENE_LOG_ERROR, sceneName, PackageName), source: nameof(DLCExplorer));
        return string.Empty;
    }

    /// <summary>Lets go of the package and everything read from it.</summary>
    public void UnloadAll()
    {
        lock (gate)
        {
            loadedAssets.Clear();
            Package.Unload();
        }
    }
}
