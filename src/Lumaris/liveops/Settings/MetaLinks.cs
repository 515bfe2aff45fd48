using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.LiveOps;

/// <summary>The web pages the meta popups open (a settings asset, "Configs/LiveOps/MetaLinks").</summary>
public class MetaLinks
{
    public const string ASSET = "Configs/LiveOps/MetaLinks";

    public string termsOfUseUrl { get; set; } = "https://lumaris.example/terms";
    public string privacyPolicyUrl { get; set; } = "https://lumaris.example/privacy";
    public string storePageUrl { get; set; } = "https://lumaris.example/store";

    private static MetaLinks loaded;

    static MetaLinks()
    {
        EngineHost.AfterReset += () => loaded = null;
    }

    /// <summary>The links from the asset, or the defaults when it is missing or unreadable.</summary>
    public static MetaLinks Current => loaded ??= Load();

    private static MetaLinks Load()
    {
        string text = Assets.LoadText(ASSET);
        if (string.IsNullOrEmpty(text)) return new MetaLinks();
        try
        {
            return JsonSerializer.Deserialize<MetaLinks>(text) ?? new MetaLinks();
        }
        catch (JsonException e)
        {
            QZDebug.LogError("MetaLinks: unreadable link settings, using the defaults: " + e.Message, source: nameof(MetaLinks));
            return new MetaLinks();
        }
    }

    /// <summary>Opens a page through the engine's link service, which opens only http and https links.</summary>
    public static bool Open(string url)
    {
        bool opened = Device.OpenLink(url);
        if (!opened) QZDebug.LogWarning("MetaLinks: could not open " + url, source: nameof(MetaLinks));
        return opened;
    }
}
