using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// What a narrative does around the tablet, wrapping the map's narrative host: map changes are shown by the
/// map's element model and held until the mission flow commits them (the headless host's rule), and a new-day
/// command also shows the new-day card, and the map's HUD comes back when a narrative ends. Everything else goes to
/// the wrapped host unchanged.
/// </summary>
public sealed class TabletNarrativeHost : INarrativeHost
{
    public TabletNarrativeHost(INarrativeHost inner)
    {
        Inner = inner ?? new HeadlessNarrativeHost();
    }

    public INarrativeHost Inner { get; }

    /// <summary>How many new-day cards were asked for.</summary>
    public int NewDayCards { get; private set; }

    /// <summary>Wraps the dialog manager's host once, and points its map changes at the open map's model.</summary>
    public static TabletNarrativeHost Install()
    {
        DialogManager dialogs = DialogManager.Instance;
        if (dialogs.Host is not TabletNarrativeHost host)
        {
            host = new TabletNarrativeHost(dialogs.Host);
            dialogs.Host = host;
        }

        if (host.Inner is HeadlessNarrativeHost headless) headless.MapModel = Map.ElementsModel;
        return host;
    }

    public void ChangeMapObject(ChangeElementsParameters parameters) => Inner.ChangeMapObject(parameters);

    public void ShowNewDay(NewDayCommand card)
    {
        Inner.ShowNewDay(card);
        NewDayCards++;
        // A narrative drawn on the map shows the new day with its own card; one run without the screen (tools,
        // QA replays) shows the day's card as a popup once it ends.
        if (!MapNarrativeHost.ShowOnScreen && ScreenManager.Exists && ScreenManager.instance.GetScreenConfig(TownScreens.NEW_DAY_POPUP_ID) != null)
        {
            ScreenManager.instance.SchedulePopup(TownScreens.NEW_DAY_POPUP_ID);
        }
    }

    public void ShowNewChapter(NewChapterCommand effect) => Inner.ShowNewChapter(effect);

    public void AskPlayerName() => Inner.AskPlayerName();

    public void NarrativeEnded() => Inner.NarrativeEnded();

    public int ChooseMenuOption(IReadOnlyList<MenuCommand> options) => Inner.ChooseMenuOption(options);

    /// <summary>Map input on or off; when a narrative gives input back, the HUD the tablet hid for it returns.</summary>
    public void SetInput(bool enabled)
    {
        Inner.SetInput(enabled);
        if (enabled) Map.ScreenFlowController?.RestoreHudAfterNarrative();
    }
}
