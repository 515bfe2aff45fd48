using System.Globalization;
using Lumaris.Framework;

namespace Lumaris.Tools.QA;

/// <summary>
/// The build label: the build settings' build string and the remote configuration's "remoteStringTeste" value,
/// joined by " | ". While <see cref="VerboseMode"/> is on, the label is written again once after
/// <see cref="VerboseTimeout"/> seconds, so a remote value fetched in the meantime shows. Without a remote
/// configuration the label is empty.
/// </summary>
public sealed class BuildInfoUI
{
    public const string BUILD_INFO_FORMAT = "{0} | {1}";
    public const string REMOTE_KEY = "remoteStringTeste";

    public bool VerboseMode = true;
    public float VerboseTimeout = 5f;

    /// <summary>The remote configuration; replaced in tests.</summary>
    public Func<IRemoteConfig> RemoteConfig = () => QZApp.RemoteConfig;

    public string Text { get; private set; } = string.Empty;

    private QZStopWatch _timer;

    public void Start()
    {
        Show();
        if (VerboseMode && VerboseTimeout > 0)
        {
            _timer = QZTimer.RunWithDelay(VerboseTimeout, () =>
            {
                VerboseMode = false;
                Show();
            });
        }
    }

    /// <summary>Nothing per frame: the framework timer rewrites the label.</summary>
    public void Tick()
    {
    }

    public void Show()
    {
        var remote = RemoteConfig();
        if (remote == null)
        {
            Text = string.Empty;
            return;
        }

        string build;
        try { build = BuildConfig.Get().buildString; }
        catch (InvalidOperationException) { build = string.Empty; }
        Text = string.Format(CultureInfo.InvariantCulture, BUILD_INFO_FORMAT, build, Unquote(remote.GetValue(REMOTE_KEY)));
    }

    /// <summary>A value stored as a JSON string shows as its text.</summary>
    private static string Unquote(string value)
    {
        if (value == null || value.Length < 2 || value[0] != '"' || value[^1] != '"') return value ?? string.Empty;
        try { return System.Text.Json.JsonSerializer.Deserialize<string>(value) ?? string.Empty; }
        catch (System.Text.Json.JsonException) { return value; }
    }

    /// <summary>True while the rewrite is still to come.</summary>
    public bool RewritePending => _timer != null && VerboseMode;
}
