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
        EngineHost.AfterReset += () =>
        {
            loaded = null;
            watchingFailures = false;
        };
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

    private static bool watchingFailures;

    /// <summary>
    /// Opens a page through the engine's link service, which opens only http and https links. A page the desktop
    /// cannot open (no opener, or the opener fails afterwards) shows its address in the link popup.
    /// </summary>
    public static bool Open(string url)
    {
        if (!watchingFailures)
        {
            watchingFailures = true;
            Device.LinkOpenFailed += ShowAddress;
        }

        bool opened = Device.OpenLink(url);
        // A refused link (not a web page) only warns; a web page the desktop cannot open is shown to copy.
        if (!opened && IsWebPage(url)) ShowAddress(url);
        return opened;
    }

    private static bool IsWebPage(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static void ShowAddress(string url)
    {
        QZDebug.LogWarning("MetaLinks: could not open " + url, source: nameof(MetaLinks));
        LinkPopup.Show(url);
    }
}
