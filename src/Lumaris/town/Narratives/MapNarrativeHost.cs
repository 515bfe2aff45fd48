using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// Narratives on the town map: map changes go to the map's element model (shown at once with their animations,
/// held until committed), input is the map camera's touch layer, the map HUD and the back key's default action,
/// and a narrative's end commits the changes it held once its finishing callback has recorded the story.
/// </summary>
public sealed class MapNarrativeHost : INarrativeHost
{
    /// <summary>
    /// Whether the map shows narratives on screen. Off, they run headless to their end at once, as tools and test
    /// suites that are not about narratives use the map. Process-wide: not reset with the engine.
    /// </summary>
    public static bool ShowOnScreen { get; set; } = true;

    private readonly HeadlessNarrativeHost changes;
    private readonly MapElementsModel model;

    /// <summary>The open map's narrative host, also when the tablet's host wraps it; null off the map.</summary>
    public static MapNarrativeHost Current => Find(DialogManager.Instance.Host);

    private static MapNarrativeHost Find(INarrativeHost host) => host switch
    {
        MapNarrativeHost map => map,
        TabletNarrativeHost tablet => Find(tablet.Inner),
        _ => null,
    };

    public MapNarrativeHost(MapElementsModel model, MapElementsPool pool)
    {
        this.model = model;
        changes = new HeadlessNarrativeHost { MapModel = model, Pool = pool };
    }

    /// <summary>The map changes and card counts the narratives asked for.</summary>
    public HeadlessNarrativeHost Changes => changes;

    public bool InputEnabled { get; private set; } = true;

    private readonly List<ChangeElementsParameters> gliding = new();
    private QZStopWatch glideWait;

    /// <summary>
    /// A change of an element out of view waits for the camera to glide to it, so its state change plays where the
    /// player looks; one in view (or with no narrative on screen) is made at once.
    /// </summary>
    public void ChangeMapObject(ChangeElementsParameters parameters)
    {
        // Changes keep their order: one asked for during a glide waits its turn.
        gliding.Add(parameters);
        if (gliding.Count == 1) MakeWaitingChanges();
    }

    /// <summary>How long the camera glides to show the element; 0 when it is in view or nothing is on screen.</summary>
    private static float GlideTo(string objectId)
    {
        if (DialogManager.Instance.View == null || Map.CameraMapController is not { } camera || Map.MapElementsStateView is not { } views) return 0f;
        return views.TryGetMapElementPosition(objectId, out var position) ? camera.GlideToShow(position) : 0f;
    }

    /// <summary>Makes the waiting changes in order, up to one whose element the camera must glide to first.</summary>
    private void MakeWaitingChanges()
    {
        while (gliding.Count > 0)
        {
            float glide = GlideTo(gliding[0].ObjectId);
            if (glide > 0f)
            {
                glideWait = QZTimer.RunWithDelay(glide, AfterGlide);
                return;
            }

            ApplyGlided();
        }
    }

    private void AfterGlide()
    {
        glideWait = null;
        // The map closed while the camera moved: its narrative's end has made the changes already.
        if (!ReferenceEquals(Current, this))
        {
            gliding.Clear();
            return;
        }

        ApplyGlided();
        MakeWaitingChanges();
    }

    /// <summary>The oldest waiting change is made.</summary>
    private void ApplyGlided()
    {
        if (gliding.Count == 0) return;
        ChangeElementsParameters next = gliding[0];
        gliding.RemoveAt(0);
        changes.ChangeMapObject(next);
    }

    /// <summary>The changes still waiting for a glide, made now (a narrative's end commits them).</summary>
    public int FlushGlided()
    {
        if (glideWait != null && glideWait.IsActive) glideWait.Stop();
        glideWait = null;
        int count = gliding.Count;
        while (gliding.Count > 0) ApplyGlided();
        return count;
    }

    public void ShowNewDay(NewDayCommand card) => changes.ShowNewDay(card);

    public void ShowNewChapter(NewChapterCommand effect) => changes.ShowNewChapter(effect);

    public void AskPlayerName() => changes.AskPlayerName();

    public int ChooseMenuOption(IReadOnlyList<MenuCommand> options) => 0;

    public void SetInput(bool enabled)
    {
        InputEnabled = enabled;
        // A narrative without a screen ends within the call that started it: the map's input is left as it is
        // (the HUD's entry and the won shells' flight go on undisturbed).
        if (DialogManager.Instance.View == null) return;
        Map.CameraMapController?.SetTouchLayerEnabled(enabled);
        if (Map.HudController != null)
        {
            // The HUD comes back only once it is unlocked (a new player's tutorial keeps it locked).
            if (!enabled) Map.HudController.DisableHUD(null);
            else if (PlayerStatus.GetIsHUDUnlocked()) Map.HudController.EnableHUD();
        }

        QZBackKeyManager.EnableDefaultAction(enabled);
    }

    public void NarrativeEnded()
    {
        FlushGlided();
        model?.CommitChanges();
    }
}
