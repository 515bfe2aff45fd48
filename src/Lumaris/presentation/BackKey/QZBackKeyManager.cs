using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// Gives the back key a context: a stack of actions, the one on top being what the key does now, and a
/// default action for when none handles it. Popups push an action that closes them once shown; handling
/// is switched off while popups animate and while scenes load. Created on first use on its own object,
/// kept across scene loads; its stack is not touched by scene loads.
/// </summary>
public sealed class QZBackKeyManager : QZSingleton<QZBackKeyManager>
{
    private readonly BackKeyContext context = new BackKeyContext(PresentationLog.ConsoleWarning);

    /// <summary>The manager's state (for tests and the debug tools).</summary>
    public static BackKeyContext Context => Instance.context;

    protected override void OnUpdate() => context.OnFrame(BackKeyInput.WentDownThisFrame());

    public static void RegisterBackKeyEvent(Action newBackAction, bool shouldPopAutomatically) =>
        Instance.context.RegisterBackKeyEvent(newBackAction, shouldPopAutomatically);

    public static void RegisterRecurringBackKeyEvent(Action newBackAction) =>
        Instance.context.RegisterRecurringBackKeyEvent(newBackAction);

    public static void DeRegisterBackKeyEvent() => Instance.context.DeRegisterBackKeyEvent();

    public static void SetDefaultAction(Action newDefaultAction, bool useDefaultAction) =>
        Instance.context.SetDefaultAction(newDefaultAction, useDefaultAction);

    public static void EnableDefaultAction(bool value) => Instance.context.EnableDefaultAction(value);

    public static void EnableHandleBackKey(bool value) => Instance.context.EnableHandleBackKey(value);

    public static void HandleBackKey() => Instance.context.HandleBackKey();

    public static bool IsHandlingBackKey => Instance.context.isHandlingBackKey;

    internal static void ForgetInstance() => instance = null;
}
