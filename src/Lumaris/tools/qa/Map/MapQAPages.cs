/*
 * Draws three debug pages, for the player's profile, the story and the language, whose buttons run
 * their operation within the draw that reports the press. The figures shown are read from the game
 * on each draw; the panels hold only typed text, selections, cached lists, helper objects and the
 * last result message. The pages share no state, and the profile page reaches the story page
 * through the debug console by its title.
 */
using System.Globalization;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Town;

namespace Lumaris.Tools.QA;

/// <summary>The profile page: stage index, lives, coins, shells, tries, invite date, preferences, clocks.</summary>
public sealed class MapQAPanel : IQAPanel
{
    private string _stage = "";
    private string _message = "";
    /// <summary>
    /// Set by the first press and cleared by Cancel, so that deleting the preferences takes two
    /// separate presses.
    /// </summary>
    private bool _confirmClear;

    public string Title => "Profile";

    public void Draw(IToolPanels ui)
    {
        // The figures are read before the buttons below run, so a change made by a press appears
        // on the next draw.
        ui.Text(string.Format(CultureInfo.InvariantCulture, "Stage {0}, lives {1}, coins {2}, shells {3}, tries {4}",
            PlayerStatus.GetCurrentStageIndex(), PlayerStatus.GetCurrentLives(), PlayerStatus.GetCurrentSC(), PlayerStatus.GetCurrentShells(),
            PlayerStatus.GetNumberOfTimesOnActualLevel()));
        if (ui.Button("Stage -1")) MapQATools.IncreaseStage(-1);
        ui.SameLine();
        if (ui.Button("Stage +1")) MapQATools.IncreaseStage(1);
        ui.SameLine();
        if (ui.Button("Stage +10")) MapQATools.IncreaseStage(10);
        ui.InputText("stage", ref _stage, 6);
        ui.SameLine();
        // The text is parsed as a 16-bit whole number and turned into a step from the current
        // index: "12" at stage 10 moves by 2. Text such as "abc" or "40000" is refused and changes
        // nothing.
        if (ui.Button("Go to stage")) MapQATools.GoToStage(_stage);
        if (ui.Button("Lives -1")) MapQATools.IncreaseLives(-1);
        ui.SameLine();
        if (ui.Button("Lives +1")) MapQATools.IncreaseLives(1);
        ui.SameLine();
        if (ui.Button("Lives +5")) MapQATools.IncreaseLives(5);
        if (ui.Button("Coins +100")) MapQATools.IncreaseCoins(100);
        ui.SameLine();
        if (ui.Button("Coins +1000")) MapQATools.IncreaseCoins(1000);
        ui.SameLine();
        if (ui.Button("Coins 0")) MapQATools.ResetCoins(MapQATools.SOURCE);
        if (ui.Button("Shells +10")) MapQATools.IncreaseShells(10);
        ui.SameLine();
        if (ui.Button("Shells -10")) MapQATools.IncreaseShells(-10);
        ui.SameLine();
        // IncreaseShells stops at 0, so a large negative amount empties the balance: 250 shells
        // give max(0, 250 - 1000000) = 0. This holds for balances up to one million.
        if (ui.Button("Shells 0")) MapQATools.IncreaseShells(-1000000);
        if (ui.Button("Tries +1")) MapQATools.QAIncreaseNumberOfTries();
        ui.SameLine();
        if (ui.Button("Tries 0")) MapQATools.QAResetNumberOfTries();
        if (ui.Button("Reset invite date")) MapQATools.ResetLastDate();
        ui.SameLine();
        if (ui.Button("Social activity done")) MapQATools.SetDidActivityToOpenInviteFriends();
        if (ui.Button("Delete bundle offer")) MapQATools.DeleteBundleOffer();
        ui.SameLine();
        if (ui.Button("Forget last offer date")) MapQATools.DeleteLastOfferDate();
        ui.SameLine();
        // The count is 0 when there is no remote bundle record.
        if (ui.Button("Log every bundle")) _message = MapQATools.QALogAllExistentBundles() + " bundle offers logged";
        if (ui.Button("Clear advert clock")) MapQATools.ClearClocks();
        ui.SameLine();
        if (ui.Button("Test interstitial")) MapQATools.ShowInterstitial();
        if (!_confirmClear)
        {
            if (ui.Button("Clear preferences and quit")) _confirmClear = true;
        }
        else
        {
            ui.Text("Every engine preference is deleted and the app quits.");
            // The preferences are deleted and saved within this call; the quit follows one second
            // later on a timer.
            if (ui.Button("Yes, clear and quit")) MapQATools.ClearPlayerPrefs();
            ui.SameLine();
            if (ui.Button("Cancel")) _confirmClear = false;
        }

        if (ui.Button("Quit")) MapQATools.QuitApp();
        ui.SameLine();
        if (ui.Button("Story tools")) QZDebugConsole.instance?.ShowPage(StoryQAPanel.TITLE);
        ui.SameLine();
        if (ui.Button("Disable QA tools")) QAToolsDisable.DisableQATool();
        if (_message.Length > 0) ui.Text(_message);
    }
}

/// <summary>The story page: chapter and day, moves between days, chapter packages, customisation aids.</summary>
public sealed class StoryQAPanel : IQAPanel
{
    /// <summary>
    /// Also the key by which the profile page asks the console for this page, so both use the
    /// constant.
    /// </summary>
    public const string TITLE = "Story";

    private readonly SkipTutorialButton _skip = new();
    private readonly CustomizationQATools _customization = new();
    private List<NarrativeTemplate> _narratives;
    private string[] _narrativeNames = Array.Empty<string>();
    private int _narrative;
    /// <summary>
    /// Null until the skip button's Start has been asked; afterwards its answer, true or false, is
    /// kept for the panel's lifetime.
    /// </summary>
    private bool? _skipExists;
    private string _message = "";

    public string Title => TITLE;

    public void Draw(IToolPanels ui)
    {
        var days = StoryQATools.DaysPerChapter();
        var manager = Lumaris.Town.MissionManager.Instance;
        // Without a mission manager the figures and day moves are left out, while the controls
        // further down stay available.
        if (manager == null)
        {
            ui.Text("The story is loaded on the town map.");
        }
        else
        {
            // Chapter and day are stored from 0 and shown from 1: stored chapter 0 and day 2 read
            // "Chapter 1" and "day 3". The chapter total is the number of entries in the
            // days-per-chapter list.
            ui.Text(string.Format(CultureInfo.InvariantCulture, "Chapter {0} of {1}, day {2}", PlayerStatus.GetCurrentChapter() + 1, days.Count,
                PlayerStatus.GetCurrentDay() + 1));
            ui.Text(string.Format(CultureInfo.InvariantCulture, "Active missions {0}, completed {1}, narratives to play {2}",
                manager.ActiveMissions.Count, manager.CompletedMissions.Count, manager.AvailableNarratives.Count));
            if (ui.Button("Previous day")) _message = StoryQATools.PreviousDay() ? "moved" : "no previous day";
            ui.SameLine();
            if (ui.Button("Next day")) _message = StoryQATools.NextDay() ? "moved" : "no next day";
        }

        if (ui.Button("Require every chapter package"))
        {
            StoryQATools.GetAllDLCs();
            _message = "Close the app: every chapter package is downloaded at the next start.";
        }

        _skipExists ??= _skip.Start();
        if (_skipExists == true)
        {
            ui.SameLine();
            if (ui.Button("Skip tutorial")) _message = _skip.OnClick() ? "tutorial skipped" : "the tutorial is not playing";
        }

        DrawCustomization(ui);
        if (_message.Length > 0) ui.Text(_message);
    }

    private void DrawCustomization(IToolPanels ui)
    {
        // A closed header ends the method here, so the narratives are not loaded until the section
        // is first opened.
        if (!ui.CollapsingHeader("Customisation", false)) return;
        // On the first pass the null test short-circuits and the reload button is not drawn; later
        // passes draw it and reload only on a press. The clamp keeps the selection inside a list
        // that may have become shorter.
        if (_narratives == null || ui.Button("Reload narratives"))
        {
            _narratives = CustomizationQATools.LoadedNarratives();
            _narrativeNames = _narratives.Select(n => n.Name).ToArray();
            _narrative = Math.Clamp(_narrative, 0, Math.Max(0, _narratives.Count - 1));
        }

        if (_narratives.Count > 0)
        {
            ui.Combo("Narrative", ref _narrative, _narrativeNames);
            // Assigned on each draw, before the play button is tested, so a press plays the
            // narrative now selected, even just after a reload.
            _customization.Narrative = _narratives[_narrative];
            if (ui.Button("Play narrative")) _customization.TriggerNarrativeCustomizationCall();
            ui.SameLine();
        }

        // The tick is derived from whether the main camera's object carries the overlay component,
        // so it follows the scene and not a stored flag. Without a main camera it reads as off.
        // The local value is dropped after the draw; a change only triggers ShowGizmos.
        bool outlines = Lumaris.Engine.Camera.Main?.SceneObject.GetComponent<DebugDrawPhysics2D>() != null;
        if (ui.Checkbox("Collider outlines", ref outlines)) CustomizationQATools.ShowGizmos();
        if (ui.Button("Forget bought looks")) CustomizationQATools.ClearBoughtOptions();
        ui.SameLine();
        if (ui.Button("Replay customisation tutorials")) CustomizationQATools.ClearTutorialTriggers();
    }
}

/// <summary>The language page: the available languages by name; picking one selects and saves it.</summary>
public sealed class LanguageQAPanel : IQAPanel
{
    /// <summary>
    /// Stays null until the localisation system has initialised, then is created once and reused,
    /// so the language names are read a single time.
    /// </summary>
    private LanguageSelectDropdown _dropdown;
    private int _index;

    public string Title => "Language";

    public void Draw(IToolPanels ui)
    {
        if (_dropdown == null && LocalizationSystem.HasInitialized)
        {
            _dropdown = new LanguageSelectDropdown();
            _dropdown.Init();
            // The dropdown's value is -1 when the current language has no match in the list. The
            // combo then starts at position 0, but no language is selected by that.
            _index = Math.Max(0, _dropdown.value);
        }

        if (_dropdown == null || _dropdown.languages.Count == 0)
        {
            ui.Text("No languages are loaded.");
            return;
        }

        // The combo shows the dropdown's own list, so its index can be passed on unchanged.
        // ChangeLanguage runs only when the choice changes, looks the language up by name and
        // saves it.
        if (ui.Combo("Language", ref _index, _dropdown.languages)) _dropdown.ChangeLanguage(_index);
    }
}
