using System.Globalization;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.Tools.QA;

/// <summary>The profile page: stage index, lives, coins, shells, tries, invite date, preferences, clocks.</summary>
public sealed class MapQAPanel : IQAPanel
{
    private string _stage = "";
    private bool _confirmClear;

    public string Title => "Profile";

    public void Draw(IToolPanels ui)
    {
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
        if (ui.Button("Shells 0")) MapQATools.IncreaseShells(-1000000);
        if (ui.Button("Tries +1")) MapQATools.QAIncreaseNumberOfTries();
        ui.SameLine();
        if (ui.Button("Tries 0")) MapQATools.QAResetNumberOfTries();
        if (ui.Button("Reset invite date")) MapQATools.ResetLastDate();
        ui.SameLine();
        if (ui.Button("Social activity done")) MapQATools.SetDidActivityToOpenInviteFriends();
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
            if (ui.Button("Yes, clear and quit")) MapQATools.ClearPlayerPrefs();
            ui.SameLine();
            if (ui.Button("Cancel")) _confirmClear = false;
        }

        if (ui.Button("Quit")) MapQATools.QuitApp();
    }
}

/// <summary>The story page: chapter and day, moves between days, chapter packages, customisation aids.</summary>
public sealed class StoryQAPanel : IQAPanel
{
    private string _message = "";

    public string Title => "Story";

    public void Draw(IToolPanels ui)
    {
        var days = StoryQATools.DaysPerChapter();
        var manager = Lumaris.Town.MissionManager.Instance;
        if (manager == null)
        {
            ui.Text("The story is loaded on the town map.");
        }
        else
        {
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

        if (ui.Button("Forget bought looks")) StoryQATools.ClearBoughtOptions();
        ui.SameLine();
        if (ui.Button("Replay customisation tutorials")) StoryQATools.ClearTutorialTriggers();
        if (_message.Length > 0) ui.Text(_message);
    }
}

/// <summary>The language page: the available languages by name; picking one selects and saves it.</summary>
public sealed class LanguageQAPanel : IQAPanel
{
    private LanguageSelectDropdown _dropdown;
    private int _index;

    public string Title => "Language";

    public void Draw(IToolPanels ui)
    {
        if (_dropdown == null && LocalizationSystem.HasInitialized)
        {
            _dropdown = new LanguageSelectDropdown();
            _dropdown.Init();
            _index = Math.Max(0, _dropdown.value);
        }

        if (_dropdown == null || _dropdown.languages.Count == 0)
        {
            ui.Text("No languages are loaded.");
            return;
        }

        if (ui.Combo("Language", ref _index, _dropdown.languages)) _dropdown.ChangeLanguage(_index);
    }
}
