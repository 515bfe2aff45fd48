/*
 * Holds the start-up error texts, the install-date key and the progress marks that rise from 0 to
 * 1.
 */
namespace Lumaris.Framework;

public static partial class QZApp
{
    public const string QZAPP_INITIALIZATION_ERROR = "[QZApp] Already initialized. Should not initialize again!";
    public const string QZAPP_STARTUP_RUNNING_ERROR = "[QZApp] Start-up is already running. Should not initialize again!";
    public const float START_PROGRESS = 0.0f;
    public const float FIREBASE_DEPENDENCIES_CHECKED_PROGRESS = 0.05f;
    public const float FIREBASE_INITIALIZED_PROGRESS = 0.10f;
    public const float MIGRATION_SCRIPTS_RAN_PROGRESS = 0.15f;
    public const float MODULES_CREATED_PROGRESS = 0.20f;
    /// <summary>
    /// Module progress p is raised as p * 0.7 + 0.2, so finished modules give 1 * 0.7 + 0.2 = 0.9.
    /// </summary>
    public const float MODULES_LOADED_PROGRESS = 0.9f;
    public const float FINISH_INITIALIZATION_PROGRESS = 1.0f;
    public const string INSTALL_DATE_PLAYER_PREFS = "qz_creation_date";
}
