using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumaris.Engine;

/// <summary>A text file from the resources folder.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }

    public string Text { get; }

    public override string ToString() => Text;
}

/// <summary>
/// The resources folder (<see cref="Root"/>, by default <c>assets/</c> next to the binaries), read by path
/// without extension: <c>Load&lt;T&gt;("Configs/Match3/General/PiecesConfig")</c> reads
/// <c>assets/Configs/Match3/General/PiecesConfig.json</c>. Records are JSON read with <see cref="Json"/>;
/// text assets come from <c>.txt</c> or <c>.json</c> files; templates are parsed through <see cref="Templates"/>;
/// other kinds (sprites, sounds) come from loaders the presentation registers with <see cref="RegisterLoader{T}"/>.
/// Loaded assets are cached per path and type: callers share one instance and must not change it.
/// A missing asset gives null; an unreadable one logs an error and gives null.
/// </summary>
public static class Assets
{
    private static readonly ConcurrentDictionary<Type, Func<string, object>> loaders = new ConcurrentDictionary<Type, Func<string, object>>();
    private static readonly Dictionary<(string, Type), object> cache = new Dictionary<(string, Type), object>();

    /// <summary>Options for every JSON record: public fields and properties, case-insensitive names, comments and trailing commas allowed, enums as names or numbers.</summary>
    public static JsonSerializerOptions Json => json;

    private static JsonSerializerOptions json = CreateJsonOptions();

    /// <summary>
    /// Adds a converter to <see cref="Json"/> (for example sprites read by name). Options that were already
    /// used are frozen, so this replaces them with an extended copy; read <see cref="Json"/> after registering.
    /// </summary>
    public static void AddJsonConverter(JsonConverter converter)
    {
        if (converter == null) throw new ArgumentNullException(nameof(converter));
        lock (loaders)
        {
            var copy = new JsonSerializerOptions(json);
            copy.Converters.Insert(0, converter);
            json = copy;
        }
    }

    /// <summary>The resources root folder.</summary>
    public static string Root { get; private set; } = DefaultRoot;

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Registers how assets of type T are loaded from a path relative to the root (without extension); the loader returns null when there is none.</summary>
    public static void RegisterLoader<T>(Func<string, T> loader) where T : class
    {
        if (loader == null) throw new ArgumentNullException(nameof(loader));
        loaders[typeof(T)] = path => loader(path);
    }

    /// <summary>The asset at <paramref name="path"/> as T, or null.</summary>
    public static T Load<T>(string path) where T : class => (T)Load(path, typeof(T));

    public static object Load(string path, Type type)
    {
        if (string.IsNullOrWhiteSpace(path) || type == null) return null;
        path = Normalize(path);
        if (path == null)
        {
            EngineConsole.Error("Assets: refused a path outside the resources folder");
            return null;
        }
        lock (cache)
        {
            if (cache.TryGetValue((path, type), out var hit)) return hit;
        }
        var loaded = LoadUncached(path, type);
        if (loaded != null)
        {
            lock (cache) cache[(path, type)] = loaded;
        }
        return loaded;
    }

    /// <summary>
    /// Every asset of type T under <paramref name="folder"/> and its subfolders, in ordinal order of their
    /// paths. Files that cannot be read as T are logged and left out.
    /// </summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var rel = Normalize(folder ?? string.Empty);
        if (rel == null) return Array.Empty<T>();
        var dir = Path.Combine(Root, rel);
        if (!Directory.Exists(dir)) return Array.Empty<T>();
        var paths = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file);
            if (!IsCandidate(typeof(T), ext)) continue;
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            paths.Add(relative.Substring(0, relative.Length - ext.Length));
        }
        paths.Sort(StringComparer.Ordinal);
        var result = new List<T>();
        string last = null;
        foreach (var p in paths)
        {
            if (p == last) continue; // "a.json" and "a.txt" name one asset
            last = p;
            var item = Load<T>(p);
            if (item != null) result.Add(item);
        }
        return result.ToArray();
    }

    /// <summary>The text of <c>path.txt</c>, <c>path.json</c> or <c>path</c> itself, or null.</summary>
    public static string LoadText(string path) => Load<TextAsset>(path)?.Text;

    /// <summary>Full file name of an asset path with the given extension (for loaders).</summary>
    public static string FullPath(string path, string extension = "")
    {
        var rel = Normalize(path);
        return rel == null ? null : Path.Combine(Root, rel + extension);
    }

    /// <summary>Parses a JSON record with the engine's options; null (and an error logged) when it is malformed.</summary>
    public static T FromJson<T>(string json, string what = null) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(json, Json); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            EngineConsole.Error($"Assets: {what ?? typeof(T).Name} is not a valid {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>A deep copy of a record through JSON (public fields and properties), to change without touching the shared asset.</summary>
    public static T Clone<T>(T record) where T : class
    {
        if (record == null) return null;
        return (T)JsonSerializer.Deserialize(JsonSerializer.Serialize(record, record.GetType(), Json), record.GetType(), Json);
    }

    public static void ClearCache()
    {
        lock (cache) cache.Clear();
    }

    private static bool IsCandidate(Type type, string ext)
    {
        if (type == typeof(TextAsset) || type == typeof(string)) return ext is ".txt" or ".json";
        if (loaders.ContainsKey(type)) return true;
        return ext == ".json";
    }

    private static object LoadUncached(string path, Type type)
    {
        try
        {
            if (loaders.TryGetValue(type, out var loader)) return loader(path);
            if (type == typeof(TextAsset) || type == typeof(string))
            {
                var file = FirstExisting(path, ".txt", ".json", "");
                if (file == null) return null;
                var text = File.ReadAllText(file);
                return type == typeof(string) ? text : new TextAsset(Path.GetFileName(path), text);
            }
            var jsonFile = Path.Combine(Root, path + ".json");
            if (!File.Exists(jsonFile)) return null;
            var json = File.ReadAllText(jsonFile);
            if (type == typeof(Template))
            {
                try { return Templates.Parse(Path.GetFileName(path), json); }
                catch (TemplateException e)
                {
                    EngineConsole.Error(e.Message);
                    return null;
                }
            }
            return JsonSerializer.Deserialize(json, type, Json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            EngineConsole.Error($"Assets: cannot read '{path}' as {type.Name}: {e.Message}");
            return null;
        }
    }

    private static string FirstExisting(string path, params string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var f = Path.Combine(Root, path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Forward slashes, no leading slash; null for paths that climb out of the root.</summary>
    private static string Normalize(string path)
    {
        path = path.Replace('\\', '/').Trim('/');
        if (Path.IsPathRooted(path)) return null;
        foreach (var part in path.Split('/')) if (part == "..") return null;
        return path;
    }

    private static JsonSerializerOptions CreateJsonOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };
        o.TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver { Modifiers = { SkipLiveObjects } };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new TemplateReferenceConverter());
        return o;
    }

    // Data never makes or names live engine objects (scene objects, transforms, behaviours) or delegates:
    // such members are left out of every record. Templates are given by name (see TemplateReferenceConverter).
    private static void SkipLiveObjects(System.Text.Json.Serialization.Metadata.JsonTypeInfo info)
    {
        if (info.Kind != System.Text.Json.Serialization.Metadata.JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var t = info.Properties[i].PropertyType;
            if (IsLive(t) || (t.IsGenericType && t.GetGenericArguments().Any(IsLive)) || (t.IsArray && IsLive(t.GetElementType())))
                info.Properties.RemoveAt(i);
        }
    }

    private static bool IsLive(Type t) =>
        t == typeof(Transform) || typeof(Delegate).IsAssignableFrom(t) || (typeof(EngineObject).IsAssignableFrom(t) && t != typeof(Template));

    internal static void Reset(string root)
    {
        Root = string.IsNullOrEmpty(root) ? DefaultRoot : Path.GetFullPath(root);
        ClearCache();
    }
}
