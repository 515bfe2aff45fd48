/*
 * Describes how the player hears the game in one short text and stores it as a user property
 * whenever a play session starts. The factories pick a source for the device's audio facts, and
 * the handler combines its answers with the player's music and effects switches when the session
 * event fires. On the Android path, each step of creating the plug-in goes through the shared
 * static bridge, so the bridge and the host flag must be set before the handler is created. If the
 * plug-in cannot be created, the readings fall back to neutral values and the property is still
 * written.
 */
using System.Globalization;
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Presentation;

/// <summary>The device's audio facts.</summary>
public interface INativeAudio
{
    bool IsUsingEarphones();

    /// <summary>
    /// A fraction rather than a percentage: the handler multiplies it by 100, so 0.5 is reported as
    /// 50.
    /// </summary>
    double GetVolume();

    bool HasBackGroundSoundPlaying();
}

/// <summary>The development host's answer: speaker, volume 0, no other sound.</summary>
public sealed class DummyNativeAudio : INativeAudio
{
    public bool IsUsingEarphones() => false;

    public double GetVolume() => 0;

    public bool HasBackGroundSoundPlaying() => false;
}

public sealed class IOSAudio : INativeAudio
{
    public bool IsUsingEarphones() => false;

    public double GetVolume() => 0;

    public bool HasBackGroundSoundPlaying() => false;
}

/// <summary>The device audio plug-in's audio object.</summary>
public interface IAudioPluginObject
{
    bool IsUsingEarphones();

    double GetVolume();

    bool HasBackGroundSoundPlaying();
}

/// <summary>Asks the Android audio plug-in (class "AudioFactory", static "CreateAudio" with the application context).</summary>
public sealed class AndroidAudio : INativeAudio, IDisposable
{
    public const string AUDIO_FACTORY_CLASS = "AudioFactory";

    private object audioFactoryClass;
    /// <summary>
    /// Null when creation failed; each reading checks it and then answers false or 0.
    /// </summary>
    private IAudioPluginObject audioInstance;

    /// <summary>
    /// Never throws for a missing bridge, class or plug-in method: the failure's message is logged
    /// and the object stays usable with neutral answers.
    /// </summary>
    public AndroidAudio()
    {
        try
        {
            audioFactoryClass = AndroidUtils.LoadClass(AUDIO_FACTORY_CLASS);
            // The returned object must implement IAudioPluginObject, otherwise the cast inside
            // CallStatic throws and the catch below takes over. A null result passes the cast and
            // gives neutral answers without a log entry.
            audioInstance = AndroidUtils.CallStatic<IAudioPluginObject>(audioFactoryClass, "CreateAudio", AndroidUtils.GetApplicationContext());
        }
        catch (Exception e)
        {
            QZDebug.LogError(e.Message);
            audioFactoryClass = null;
            audioInstance = null;
        }
    }

    public bool IsUsingEarphones() => audioInstance != null && audioInstance.IsUsingEarphones();

    public double GetVolume() => audioInstance?.GetVolume() ?? 0;

    public bool HasBackGroundSoundPlaying() => audioInstance != null && audioInstance.HasBackGroundSoundPlaying();

    public void Dispose() => audioFactoryClass = null;
}

/// <summary>
/// Bridge functions to the Android runtime. The desktop build has no Android runtime: every call fails
/// with a platform error, which the callers log and answer with neutral values.
/// </summary>
public static class AndroidUtils
{
    public const string BUNDLE_CLASS = "android.os.Bundle";

    /// <summary>The bridge of a build that runs on Android; none on the desktop.</summary>
    public static IAndroidBridge Bridge { get; set; }

    /// <summary>
    /// Only the field's name is passed, so the bridge itself has to know which class holds it.
    /// </summary>
    public static object GetCurrentActivity() => RequireBridge().GetStaticField("currentActivity");

    public static object GetApplicationContext() => RequireBridge().Call(GetCurrentActivity(), "getApplicationContext");

    public static object GetIntentFromActivity(object activity) => RequireBridge().Call(activity, "getIntent");

    public static object GetExtrasFromIntent(object intent) => RequireBridge().Call(intent, "getExtras");

    public static object LoadClass(string name) => RequireBridge().LoadClass(name);

    /// <summary>
    /// The result is cast, not converted: for a value type T the bridge must return exactly that
    /// boxed type, so a boxed int read as long throws.
    /// </summary>
    public static T CallStatic<T>(object cls, string method, params object[] args) => (T)RequireBridge().CallStatic(cls, method, args);

    /// <summary>
    /// Looks the bridge up again on each call, so a newly set one takes effect at the next call.
    /// </summary>
    private static IAndroidBridge RequireBridge() =>
        Bridge ?? throw new PlatformNotSupportedException("AndroidUtils: no Android runtime on this platform");
}

/// <summary>Calls into the Android runtime (load a class, call static and instance methods, read a static field).</summary>
public interface IAndroidBridge
{
    object LoadClass(string name);

    object CallStatic(object cls, string method, object[] args);

    object Call(object instance, string method, params object[] args);

    object GetStaticField(string name);
}

public static class NativeAudioFactory
{
    /// <summary>True on the development host (the desktop build).</summary>
    public static bool IsDevelopmentHost { get; set; } = true;

    /// <summary>
    /// The flag is read at each call; changing it later does not affect objects already created.
    /// </summary>
    public static INativeAudio CreateNativeAudio() => IsDevelopmentHost ? new DummyNativeAudio() : new AndroidAudio();
}

/// <summary>Records, at each play-session start, how the player hears the game as the user property "sound_state".</summary>
public sealed class AudioAnalyticsHandler : IQZAppComponent
{
    public const string USER_PROPERTY_NAME = "sound_state";
    /// <summary>
    /// The state names use underscores, so this character separates the four parts.
    /// </summary>
    public const string PROPERTY_SEPARATOR = "-";
    public const string EARPHONES = "earphones";
    public const string SPEAKER = "speaker";
    public const string BACKGROUND_SOUND = "back";
    public const string APP_SOUND = "app";

    /// <summary>Indexed [music on][sound effects on].</summary>
    public static readonly string[,] MUSIC_SFX_STATES = { { "musicsfx_off", "music_off" }, { "sfx_off", "musicsfx_on" } };

    private readonly IPlayerAudioConfigProvider playerAudioConfigProvider;
    private readonly INativeAudio nativeAudioHandler;
    private readonly IUserPropertyManager userPropertyManager;

    public AudioAnalyticsHandler(ISession sessionManager, IPlayerAudioConfigProvider playerAudioConfigProvider, INativeAudio nativeAudioHandler, IUserPropertyManager userPropertyManager)
    {
        ArgumentNullException.ThrowIfNull(sessionManager);
        this.playerAudioConfigProvider = playerAudioConfigProvider ?? throw new ArgumentNullException(nameof(playerAudioConfigProvider));
        this.nativeAudioHandler = nativeAudioHandler ?? throw new ArgumentNullException(nameof(nativeAudioHandler));
        this.userPropertyManager = userPropertyManager ?? throw new ArgumentNullException(nameof(userPropertyManager));
        // Subscribing comes last, so a null argument rejected above leaves no half-built handler
        // attached to the session.
        sessionManager.SessionStart += OnSessionStart;
    }

    private void OnSessionStart(object sender, EventArgs e) => SetAudioUserProperties();

    public void SetAudioUserProperties() => userPropertyManager.SetUserProperty(USER_PROPERTY_NAME, GetFormattedPropertyString());

    /// <summary>
    /// Volume 0.5, music on, effects off, earphones and no other sound give
    /// "50-sfx_off-earphones-app".
    /// </summary>
    public string GetFormattedPropertyString()
    {
        // Cuts towards zero instead of rounding: 0.999 becomes 99.
        int volume = (int)Math.Truncate(nativeAudioHandler.GetVolume() * 100);
        // Music picks the row and effects the column: music off with effects on reads [0, 1],
        // "music_off". Swapping the indexes would exchange the two mixed states.
        string switches = MUSIC_SFX_STATES[playerAudioConfigProvider.IsMusicEnabled ? 1 : 0, playerAudioConfigProvider.IsSoundFXEnabled ? 1 : 0];
        string output = nativeAudioHandler.IsUsingEarphones() ? EARPHONES : SPEAKER;
        string background = nativeAudioHandler.HasBackGroundSoundPlaying() ? BACKGROUND_SOUND : APP_SOUND;
        return string.Join(PROPERTY_SEPARATOR, volume.ToString(CultureInfo.InvariantCulture), switches, output, background);
    }

    /// <summary>
    /// Nothing to do here, because the constructor already subscribes to the session.
    /// </summary>
    public void Initialize()
    {
    }

    public bool Initialized() => true;

    public void Shutdown()
    {
    }

    public void NotifyAppPause()
    {
    }

    public void NotifyAppResume()
    {
    }

    public void NotifyGotFocus()
    {
    }

    public void NotifyLostFocus()
    {
    }

    public void ForcePersist()
    {
    }
}

public static class AudioAnalyticsHandlerFactory
{
    /// <summary>
    /// The audio source is created before the constructor checks the other arguments, so a null one
    /// still throws, but only after the plug-in has been tried.
    /// </summary>
    public static AudioAnalyticsHandler Create(ISession sessionManager, IPlayerAudioConfigProvider playerAudioConfigProvider, IUserPropertyManager userPropertyManager) =>
        new AudioAnalyticsHandler(sessionManager, playerAudioConfigProvider, NativeAudioFactory.CreateNativeAudio(), userPropertyManager);
}
