/*
 * Lets the player settle a cloud save conflict in two steps, using two panels that swap places
 * inside one popup. Picking a save on the first panel only opens the confirmation; the solver is
 * called when the confirm button is pressed, and the popup then closes. Going back returns to the
 * first panel with nothing decided. When the popup is destroyed without a confirmed choice, a
 * solver that is still waiting is cancelled.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>The panel that shows both saves and lets the player pick one.</summary>
public class DefaultCloudSaveResolveConflictPopup : Behaviour
{
    public Text LocalInformation;
    public Text RemoteInformation;

    protected override void OnCreated()
    {
        LocalInformation ??= MetaUi.Find<Text>(this, "Local/Info");
        RemoteInformation ??= MetaUi.Find<Text>(this, "Remote/Info");
    }

    public void ShowInformation(ISaveFileHeader local, ISaveFileHeader remote)
    {
        // A null header gives an empty text, so a missing save clears its label instead of leaving
        // an old time there.
        if (LocalInformation != null) LocalInformation.Value = SetInformation(local);
        if (RemoteInformation != null) RemoteInformation.Value = SetInformation(remote);
    }

    /// <summary>The text of one save: when it was made, in local time and the current culture's general form.</summary>
    public virtual string SetInformation(ISaveFileHeader header) =>
        header == null ? string.Empty : DateTime.SpecifyKind(header.UtcTimestamp, DateTimeKind.Utc).ToLocalTime().ToString("G", CultureInfo.CurrentCulture);

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}

/// <summary>The panel that confirms the chosen save before it replaces the other.</summary>
public class DefaultCloudSaveConfirmConflictPopup : Behaviour
{
    /// <summary>
    /// A format string: {0} takes the name of the chosen save, so "Online" gives "Keep the Online
    /// save? The other one is replaced."
    /// </summary>
    public string ConfirmDescription = "Keep the {0} save? The other one is replaced.";
    public Button ConfirmButton;
    public Text ConfirmDescriptionText;

    protected override void OnCreated()
    {
        ConfirmButton ??= MetaUi.Find<Button>(this, "ConfirmButton");
        ConfirmDescriptionText ??= MetaUi.Find<Text>(this, "Description");
    }

    public void Show(Action restoreAction, Action closeAction, string saveName)
    {
        SceneObject.SetActive(true);
        if (ConfirmDescriptionText != null) ConfirmDescriptionText.Value = string.Format(CultureInfo.CurrentCulture, ConfirmDescription, saveName);
        if (ConfirmButton == null) return;
        // Every listener added before is removed: only this choice's actions run.
        foreach (Action added in listeners) ConfirmButton.OnClick -= added;
        listeners.Clear();
        // The order matters: the restore action is added first and so runs before the close
        // action, which means the choice is recorded before the popup starts to close.
        foreach (Action action in new[] { restoreAction, closeAction }.Where(a => a != null))
        {
            ConfirmButton.OnClick += action;
            listeners.Add(action);
        }
    }

    /// <summary>
    /// Holds the exact delegates added to the button, because the restore action is a new lambda on
    /// each call and can be removed only through the same instance. Without this, picking Local,
    /// going back and confirming Remote would run both choices.
    /// </summary>
    private readonly List<Action> listeners = new();

    public void Hide() => SceneObject.SetActive(false);
}

/// <summary>
/// The cloud save conflict ("cloudSaveConflictPopup"): the view of the manual conflict solver. It shows the two
/// saves, then a confirmation of the chosen one; closing it without a choice cancels the synchronisation.
/// </summary>
public class CloudSaveConflictPopup : PopupBase
{
    public const string CLOUD_SAVE_CONFLICT_POPUP_ID = "cloudSaveConflictPopup";

    public CloudSaveConflictManualSolver Solver;
    public DefaultCloudSaveResolveConflictPopup ConflictPopup;
    public DefaultCloudSaveConfirmConflictPopup ConfirmPopup;

    /// <summary>
    /// Set when the confirm button is pressed, not when a save is picked, so closing from the
    /// confirmation panel still counts as no choice.
    /// </summary>
    private bool chosen;

    protected override void OnCreated()
    {
        base.OnCreated();
        Solver ??= LumarisGameSaveContentProvider.ConflictSolver;
        ConflictPopup ??= Transform.Find("Body/Conflict")?.SceneObject.GetComponent<DefaultCloudSaveResolveConflictPopup>();
        ConfirmPopup ??= Transform.Find("Body/Confirm")?.SceneObject.GetComponent<DefaultCloudSaveConfirmConflictPopup>();
        // Translations mark the save's name with {[save]}, which becomes {0} for the string.Format
        // call in the confirmation panel. Other literal braces in the text must be doubled.
        if (ConfirmPopup != null) ConfirmPopup.ConfirmDescription = LocalizationSystem.Get("cloud_confirm_desc", ConfirmPopup.ConfirmDescription).Replace("{[save]}", "{0}", StringComparison.Ordinal);
        Bind("Body/Conflict/Local/Button", SelectLocal);
        Bind("Body/Conflict/Remote/Button", SelectRemote);
        Bind("Body/Confirm/BackButton", Back);
    }

    private void Bind(string path, Action action)
    {
        Button button = MetaUi.Find<Button>(this, path);
        if (button != null) button.OnClick += action;
    }

    protected override void OnStart()
    {
        base.OnStart();
        // Starts on the choice panel with the confirmation hidden; the save times are filled in
        // separately through ShowInformation.
        Show();
    }

    public void ShowInformation(ISaveFileHeader local, ISaveFileHeader remote) => ConflictPopup?.ShowInformation(local, remote);

    public void Show()
    {
        ConfirmPopup?.Hide();
        ConflictPopup?.Show();
    }

    /// <summary>
    /// Hands the solver's method over without calling it; SelectSave runs it after confirmation.
    /// </summary>
    public void SelectLocal() => SelectSave(Solver.SelectLocal, LocalizationSystem.Get("cloud_conflict_current", "Current"));

    public void SelectRemote() => SelectSave(Solver.SelectRemote, LocalizationSystem.Get("cloud_conflict_online", "Online"));

    public void SelectSave(Action call, string save)
    {
        ConflictPopup?.Hide();
        ConfirmPopup?.Show(() =>
        {
            // Must come before the solver call and the close that follows, since OnDestroyed reads
            // it to decide whether to cancel.
            chosen = true;
            call();
        }, Close, save);
    }

    public void Back()
    {
        // The confirm button keeps its listeners while hidden; the next selection replaces them.
        ConfirmPopup?.Hide();
        ConflictPopup?.Show();
    }

    public void Close() => HidePopUp();

    /// <summary>Closed without a confirmed choice: the synchronisation is cancelled.</summary>
    protected override void OnDestroyed()
    {
        // IsWaiting limits the cancel to a conflict that is still open, so a solver that is no
        // longer waiting is left alone.
        if (!chosen && Solver != null && Solver.IsWaiting) Solver.Cancel();
        base.OnDestroyed();
    }
}
