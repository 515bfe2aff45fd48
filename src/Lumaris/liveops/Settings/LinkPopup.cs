using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// Shown when the desktop cannot open a web page (no opener, or it failed): the page's address, to read or copy
/// with the copy button (through the window's clipboard; where there is none the button says so).
/// </summary>
public class LinkPopup : PopupBase
{
    public const string LINK_POPUP_ID = "linkPopup";
    public const string ADDRESS_PATH = "Body/Address";
    public const string COPY_BUTTON_PATH = "Body/CopyButton";
    public const string STATE_PATH = "Body/State";
    public const string COPIED_KEY = "link_copied";
    public const string NOT_COPIED_KEY = "link_not_copied";

    public string Url { get; private set; } = "";

    /// <summary>True once the copy button put the address on the clipboard.</summary>
    public bool Copied { get; private set; }

    public Text Address => MetaUi.Find<Text>(this, ADDRESS_PATH);

    public Button CopyButton => MetaUi.Find<Button>(this, COPY_BUTTON_PATH);

    public Text State => MetaUi.Find<Text>(this, STATE_PATH);

    /// <summary>Shows the popup with the address (one popup: a second failure shows its address in the same one).</summary>
    public static LinkPopup Show(string url)
    {
        if (!ScreenManager.Exists) return null;
        ScreenManager manager = MetaScreens.Ensure();
        var popup = manager.GetShownPopup<LinkPopup>(LINK_POPUP_ID) ?? manager.ShowPopup<LinkPopup>(LINK_POPUP_ID);
        popup?.SetUrl(url);
        return popup;
    }

    public void SetUrl(string url)
    {
        Url = url ?? "";
        Copied = false;
        if (Address != null) Address.Value = Url;
        if (State != null) State.Value = "";
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Button copy = CopyButton;
        if (copy != null) copy.OnClick += Copy;
    }

    public void Copy()
    {
        Copied = Device.CopyToClipboard(Url);
        if (State != null)
            State.Value = Copied ? LocalizationSystem.Get(COPIED_KEY, "Copied!") : LocalizationSystem.Get(NOT_COPIED_KEY, "No clipboard here: note the address down.");
    }
}
