using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>The game's mixer snapshot names.</summary>
public static class QZAudioSnapshotTriggers
{
    public const string DEFAULT = "Default";
    public const string MUTE_BGM = "Mute_BGM";
    public const string MUTE_SFX = "Mute_SFX";
    public const string MUTE_ALL = "Mute_All";
    public const string ON_POPUP_SHOWN = "On_Popup_Shown";
    public const string ON_POPUP_SHOWN_MUTE_SFX = "On_Popup_Shown_Mute_SFX";
}

/// <summary>
/// Chooses the mixer snapshot from the player's mute setting (0 nothing muted, 1 music, 2 sound effects,
/// 3 both): the default mix, or the mix used while a popup is shown.
/// </summary>
public sealed class AudioManager : Behaviour
{
    /// <summary>The engine preference of the mute setting.</summary>
    public const string MUTE_SETTINGS_KEY = "muteSettings";

    private static AudioManager _instance;

    /// <summary>Reads the mute setting; by default the profile's stored value.</summary>
    public static Func<int> MuteStatusProvider { get; set; } = () => Prefs.GetInt(MUTE_SETTINGS_KEY, 0);

    public static AudioManager instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                var obj = new SceneObject("_AudioManager");
                _instance = obj.AddComponent<AudioManager>();
            }
            return _instance;
        }
    }

    protected override void OnCreated() => _instance = this;

    public static string DefaultSnapshotFor(int muteStatus) => muteStatus switch
    {
        1 => QZAudioSnapshotTriggers.MUTE_BGM,
        2 => QZAudioSnapshotTriggers.MUTE_SFX,
        3 => QZAudioSnapshotTriggers.MUTE_ALL,
        _ => QZAudioSnapshotTriggers.DEFAULT,
    };

    public static string PopupSnapshotFor(int muteStatus) => muteStatus switch
    {
        1 => QZAudioSnapshotTriggers.MUTE_BGM,
        2 => QZAudioSnapshotTriggers.ON_POPUP_SHOWN_MUTE_SFX,
        3 => QZAudioSnapshotTriggers.MUTE_ALL,
        _ => QZAudioSnapshotTriggers.ON_POPUP_SHOWN,
    };

    public static void TransitionToDefaultSnapshot(float transitionTime) =>
        QZApp.Audio?.TransitionToSnapshot(DefaultSnapshotFor(MuteStatusProvider()), transitionTime);

    public static void TransitionToPopupSnapshot(float transitionTime) =>
        QZApp.Audio?.TransitionToSnapshot(PopupSnapshotFor(MuteStatusProvider()), transitionTime);
}
