/*
 * Gives access to one scene object that opens the settings popup. The instance getter makes the
 * object when needed, and OnCreated stores it in the static field. OnDestroyed and the engine
 * reset clear that field, so the next use creates a fresh object. ShowSettings is the guarded way
 * in; it calls ShowSettingsPopup, which shows the popup without checking what is already on
 * screen.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>Opens the settings popup; lives until the next scene load and is made again when next needed.</summary>
public class SettingsScreenFlow : Behaviour
{
    public const string SETTINGS_POPUP_ID = "settingsPopup";
    public const string OBJECT_NAME = "SettingsScreenFlow";
    public const string IS_NULL = "SettingsScreenFlow: is null!";
    public const string DUPLICATE = "SettingsScreenFlow: Should not create another instance";
    public const string NO_POPUP = "SettingsScreenFlow: Settings popup is null!";

    private static SettingsScreenFlow _instance;

    static SettingsScreenFlow()
    {
        EngineHost.AfterReset += () => _instance = null;
    }

    public static SettingsScreenFlow instance
    {
        get
        {
            // Alive is asked instead of a plain null test because the field can still refer to an
            // object the engine has destroyed. AddComponent is expected to run OnCreated, which
            // assigns _instance; the getter does not assign it itself.
            if (!Alive(_instance))
            {
                _instance = null;
                new SceneObject(OBJECT_NAME).AddComponent<SettingsScreenFlow>();
            }

            QZDebug.Assert(_instance != null, IS_NULL, source: nameof(SettingsScreenFlow));
            return _instance;
        }
    }

    protected override void OnCreated()
    {
        // A second object destroys itself and leaves the field alone, so the first stays in use.
        if (Alive(_instance) && !ReferenceEquals(_instance, this))
        {
            QZDebug.LogError(DUPLICATE, source: nameof(SettingsScreenFlow));
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
    }

    protected override void OnDestroyed()
    {
        // A rejected duplicate also passes through here. The reference check keeps it from
        // clearing the field that belongs to the first object.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public SettingsPopup ShowSettingsPopup()
    {
        SettingsPopup popup = MetaScreens.Ensure()?.ShowPopup<SettingsPopup>(SETTINGS_POPUP_ID);
        QZDebug.Assert(popup != null, NO_POPUP, source: nameof(SettingsScreenFlow));
        return popup;
    }

    /// <summary>Nothing when the settings are shown; the lives refill popup gives way to them.</summary>
    public void ShowSettings()
    {
        ScreenManager screens = MetaScreens.Ensure();
        if (screens == null || screens.GetShownPopup(SETTINGS_POPUP_ID) != null) return;
        // The lives popup is hidden before the settings are shown, and the settings check above
        // comes earlier still, so a repeated call does not close it for nothing.
        if (screens.GetShownPopup(LivesScreenFlow.REFILL_LIVES_POPUP_ID) is PopupBase lives) lives.HidePopUp();
        ShowSettingsPopup();
    }
}
