using System.Numerics;

namespace Lumaris.Framework;

/// <summary>Where the debug console places its button.</summary>
public enum DebugUiPosition
{
    TopLeft = 0,
    TopRight = 1,
    BottomLeft = 2,
    BottomRight = 3,
}

/// <summary>Settings asset "DebugLogConfig", read when the debug console is created.</summary>
public class DebugLogConfig
{
    public const string AssetName = "DebugLogConfig";

    public static DebugLogConfig config;

    public DebugUiPosition AnchorPosition = DebugUiPosition.TopLeft;
    public bool LogToDataDog;
    public Vector4 CriticalColor = new Vector4(0f, 0f, 0f, 1f);
    public Vector4 ErrorColor = new Vector4(1f, 0f, 0f, 1f);
    public Vector4 WarningColor = new Vector4(1f, 0.92f, 0.016f, 1f);
    public Vector4 InfoColor = new Vector4(0.5f, 0.5f, 0.5f, 1f);
    public Vector4 VerboseColor = new Vector4(1f, 1f, 1f, 1f);

    /// <summary>Loads the asset once (a default when there is none) and applies its remote-sink switch.</summary>
    public static DebugLogConfig Get()
    {
        if (config == null)
        {
            config = FrameworkResources.Load<DebugLogConfig>(AssetName);
            if (config == null)
            {
                QZDebug.LogWarning("No DebugLog configs were set for this project. Read information at DebugLogConfig");
                config = new DebugLogConfig();
            }
        }

        FrameworkConsole.Info("=====INITIALIZING DEBUG LOG CONFIG=======");
        LogConfig.ShouldSendToDatadog = config.LogToDataDog;
        return config;
    }
}
