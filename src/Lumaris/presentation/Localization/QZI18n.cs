using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// The older single-language translator: a flat table of texts for one locale, read from
/// "Strings/{locale}/Strings.json" in the packaged assets. The most recently created one serves look-ups.
/// </summary>
public sealed class QZI18n : Behaviour
{
    public const string FOLDER = "Strings/";
    public const string FILE_NAME = "Strings.json";

    public string locale = "en";

    public Dictionary<string, string> strings = new Dictionary<string, string>(StringComparer.Ordinal);

    public static QZI18n instance { get; set; }

    protected override void OnCreated() => instance = this;

    protected override void OnStart() => LoadStrings();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The text stored for the key, or the key itself.</summary>
    public static string GetText(string localeKey)
    {
        QZI18n i = instance;
        if (i == null || localeKey == null) return localeKey;
        return i.strings.TryGetValue(localeKey, out string text) ? text : localeKey;
    }

    public void LoadStrings()
    {
        string text = ReadTextFromPackagedAssets(FOLDER + locale + "/", FILE_NAME);
        strings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                strings[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText();
            }
        }
        catch (JsonException e)
        {
            QZDebug.LogError("QZI18n: the table of " + locale + " is not valid JSON: " + e.Message);
        }
    }

    /// <summary>The text of a packaged file, read at once; null when it cannot be read.</summary>
    public static string ReadTextFromPackagedAssets(string path, string filename)
    {
        string relative = (path ?? string.Empty) + filename;
        // The locale comes from the scene's data; it must not lead outside the packaged assets.
        if (relative.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)) return null;
        try
        {
            return Utils.ReadTextFile(relative, BaseFolder.PackagedAssets);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}

/// <summary>Replaces its text, once when enabled, by the legacy table's text for it.</summary>
public sealed class QZI18nTextTranslator : Behaviour
{
    public bool textMesh;

    protected override void OnEnabled()
    {
        try
        {
            ITextView view = textMesh ? SceneObject.GetComponent<TextMeshLabel>() : TextViews.Find(SceneObject);
            if (view != null) view.Text = QZI18n.GetText(view.Text);
        }
        catch (Exception e)
        {
            LogManagement.LogError(string.Empty, "QZI18nTextTranslator. " + e, SourceTypes.Undefined);
        }
    }
}
