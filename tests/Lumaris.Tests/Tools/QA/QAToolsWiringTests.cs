#if DEBUG
using System.Numerics;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;
using Lumaris.Tools.QA;
using Lumaris.Town;
using Xunit;
using Color = Lumaris.Engine.Rendering.Color;

namespace Lumaris.Tests.Tools.QA;

/// <summary>Panels that record what is drawn and press what the test asks for.</summary>
public sealed class RecordingPanels : IToolPanels
{
    public readonly List<string> Windows = new();
    public readonly List<string> Texts = new();
    public readonly List<string> Buttons = new();
    public readonly Dictionary<string, IReadOnlyList<string>> ComboItems = new();
    public readonly Dictionary<string, Queue<ButtonHold>> Holds = new();
    public readonly HashSet<string> Press = new();
    public int? PageToPick;

    public void NewFrame()
    {
        Windows.Clear();
        Texts.Clear();
        Lines.Clear();
        Buttons.Clear();
    }

    public bool Begin(string title, Vector2 position, Vector2 size)
    {
        Windows.Add(title);
        return true;
    }

    public void End() { }
    public void Text(string text) => Texts.Add(text);
    public void TextColored(Color color, string text) => Texts.Add(text);
    public void Separator() { }
    public void SameLine() { }
    public bool Button(string label)
    {
        Buttons.Add(label);
        return Press.Remove(label);
    }

    public ButtonHold HoldButton(string label) =>
        Holds.TryGetValue(label, out var queue) && queue.Count > 0 ? queue.Dequeue() : ButtonHold.None;

    public bool Checkbox(string label, ref bool value) => false;
    public bool InputText(string label, ref string value, int maxLength = 64) => false;
    public bool SliderFloat(string label, ref float value, float min, float max) => false;

    public bool Combo(string label, ref int index, IReadOnlyList<string> items)
    {
        ComboItems[label] = items.ToArray();
        if (label != "Page" || PageToPick == null) return false;
        index = PageToPick.Value;
        PageToPick = null;
        return true;
    }

    public bool CollapsingHeader(string label, bool openAtStart = true) => true;
    public bool SpriteButton(string id, Sprite sprite, float size, bool selected, Color tint) => false;
    public void ProgressBar(float fraction, string overlay) { }
    public void PushDisabled(bool disabled) { }
    public void PopDisabled() { }
    public void DrawSprite(Sprite sprite, Vector2 min, Vector2 max, Color tint) { }
    public void DrawRect(Vector2 min, Vector2 max, Color color, bool filled, float thickness = 1f) { }
    public void DrawText(Vector2 position, Color color, string text) { }
    public readonly List<(Vector2 from, Vector2 to, Color color)> Lines = new();
    public void DrawLine(Vector2 from, Vector2 to, Color color, float thickness = 1f) => Lines.Add((from, to, color));
    public bool WantsPointer => false;
    public bool WantsKeyboard => false;
}

/// <summary>The QA tools through the game's own start-up: the console the framework creates, its pages on the town map.</summary>
public sealed class QAToolsWiringTests : IDisposable
{
    private readonly HeadlessEngine engine;
    private readonly string dataDir;
    private readonly RecordingPanels panels = new();

    public QAToolsWiringTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir, new EngineOptions { EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
        ToolPanels.Current = panels;
    }

    public void Dispose()
    {
        ToolPanels.Current = NullToolPanels.Instance;
        QZApp.ModuleFactory = null;
        Match3Services.Default = null;
        LibraryDatabase.Release();
        Prefs.DeleteKey(LocalizationSystem.CURRENT_LANGUAGE_KEY);
        LocalizationSystem.ResetStatics();
        LogConfig.ResetToDefaults();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    private void BootToMap()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        Assert.Null(QZApp.StartupFailure);
        engine.StepSeconds(1f, 1f / 60f);
    }

    private void Frame()
    {
        panels.NewFrame();
        engine.Step();
    }

    private void ShowPage(string title)
    {
        var console = QZDebugConsole.instance;
        int index = console.Pages.ToList().FindIndex(p => p.Title == title) + 1;
        Assert.True(index > 0, title);
        panels.PageToPick = index;
        Frame();
        Frame();
    }

    [Fact]
    public void TheStartUpMakesTheConsoleWhichOutlivesSceneLoadsAndOpensOnAShortPress()
    {
        BootToMap();

        var console = QZDebugConsole.instance;
        Assert.NotNull(console);
        Assert.Same(console.SceneObject, QZDebugTools.Canvas);
        Assert.Contains(console.SceneObject, QZInstanceManager.Instance.KeptObjects);
        Assert.Equal(new[] { "Match-3", "Profile", "Story", "Language", "Live ops" }, console.Pages.Take(5).Select(p => p.Title));
        Frame();
        Assert.Contains("QA", panels.Windows);
        Assert.DoesNotContain("QA tools", panels.Windows);

        panels.Holds["Open"] = new Queue<ButtonHold>(new[] { ButtonHold.Pressed, ButtonHold.Held, ButtonHold.Released });
        for (int i = 0; i < 4; i++) Frame();

        Assert.True(console.IsOpen);
        Assert.Contains("QA tools", panels.Windows);
        // The log page follows the records: a record made now is on the top line after a frame or two.
        QZDebug.LogWarning("a record for the console");
        Frame();
        Frame();
        Assert.Contains(Enumerable.Range(0, QZDebugConsole.LOG_COUNT), i => console.LineText(i).EndsWith("a record for the console", StringComparison.Ordinal));
        Assert.Contains(panels.Texts, t => t.EndsWith("a record for the console", StringComparison.Ordinal));
    }

    [Fact]
    public void TheProfilePageShowsAndChangesTheSavedProfileOnTheMap()
    {
        BootToMap();
        QZDebugConsole.instance.IsOpen = true;
        int coins = PlayerStatus.GetCurrentSC();

        ShowPage("Profile");
        Assert.Contains(panels.Texts, t => t.StartsWith("Stage " + PlayerStatus.GetCurrentStageIndex() + ", lives ", StringComparison.Ordinal));
        panels.Press.Add("Coins +100");
        Frame();
        Frame();

        Assert.Equal(coins + 100, PlayerStatus.GetCurrentSC());
        Assert.False(ProfileWalletJournal.HasPending);
    }

    [Fact]
    public void TheStoryPageMovesTheStoryToTheNextDayWithItsStartingMissions()
    {
        BootToMap();
        Assert.True(engine.StepUntilWorkersAnswer(() => Map.Instance is { IsReady: true }, 3000), "the town map is built");
        var manager = MissionManager.Instance;
        Assert.NotNull(manager);
        var days = StoryQATools.DaysPerChapter();
        Assert.NotEmpty(days);
        int day = PlayerStatus.GetCurrentDay(), chapter = PlayerStatus.GetCurrentChapter();
        Assert.True(days[chapter] > day + 1, "the shipped story has a second day");
        QZDebugConsole.instance.IsOpen = true;

        ShowPage("Story");
        Assert.Contains(panels.Texts, t => t.StartsWith("Chapter " + (chapter + 1) + " of ", StringComparison.Ordinal));
        panels.Press.Add("Next day");
        Frame();

        Assert.Equal(day + 1, PlayerStatus.GetCurrentDay());
        var startMissions = manager.StoryConfig.GetMissions(chapter, day + 1).Where(m => m.requirements.Count == 0).Select(m => m.id);
        Assert.Equal(startMissions, manager.ActiveMissions.Select(m => m.id));
        Assert.Empty(manager.CompletedMissions);
        Assert.False(StoryQATools.GoToDay(chapter, days[chapter]));
    }

    [Fact]
    public void TheLanguageListSelectsTheCurrentLanguageAndSavesAPickedOne()
    {
        BootToMap();
        var list = new LanguageSelectDropdown();
        list.Init();

        Assert.Equal(LocalizationSystem.AvailableLanguages.Select(l => l.language), list.languages);
        Assert.Equal(LocalizationSystem.CurrentLanguage.language, list.languages[list.value]);
        int other = (list.value + 1) % list.languages.Count;
        Assert.NotEqual(list.value, other);

        list.ChangeLanguage(other);

        Assert.Equal(list.languages[other], LocalizationSystem.CurrentLanguage.language);
        Assert.Equal(LocalizationSystem.CurrentLanguage.code, Prefs.GetString(LocalizationSystem.CURRENT_LANGUAGE_KEY));
    }

    [Fact]
    public void TheStoryPageOffersTheTutorialSkipAndTheCustomisationAidsAndDisablingTheQAToolsTakesTheConsoleAway()
    {
        BootToMap();
        var console = QZDebugConsole.instance;
        console.IsOpen = true;

        ShowPage("Story");
        Assert.Contains("Skip tutorial", panels.Buttons);
        Assert.Contains("Play narrative", panels.Buttons);
        Assert.Contains(panels.ComboItems["Narrative"], n => n.StartsWith("ch00_", StringComparison.Ordinal));
        ShowPage("Profile");
        Assert.Equal(console.Pages.Count + 1, panels.ComboItems["Page"].Count);
        panels.Press.Add("Disable QA tools");
        Frame();
        Frame();

        // The pages, the window and the corner button are gone for the rest of the run.
        Assert.False(console.QAPagesShown);
        Assert.False(console.IsShown);
        Assert.False(console.DebugCanvas.Active);
        Assert.Null(QZDebugConsole.instance);
        Assert.DoesNotContain("Logs", panels.Buttons);
        Assert.DoesNotContain("QA", panels.Windows);
        Assert.DoesNotContain("QA tools", panels.Windows);
    }

    [Fact]
    public void APopupShownFromItsTemplateIsDestroyedOnceItHides()
    {
        BootToMap();
        var buttons = ShowPopupQAButton.ForScreenConfigs();
        Assert.Contains(buttons, b => b.id == Lumaris.LiveOps.SettingsScreenFlow.SETTINGS_POPUP_ID);

        PopupBase popup = buttons.First(b => b.id == Lumaris.LiveOps.SettingsScreenFlow.SETTINGS_POPUP_ID).button.OnClick();
        Assert.NotNull(popup);
        engine.StepSeconds(1f, 1f / 60f);
        Assert.True(popup.IsShowing);
        Assert.True(popup.SceneObject.ActiveInHierarchy);

        popup.HidePopUp();
        engine.StepSeconds(1.5f, 1f / 60f);

        Assert.True(popup.SceneObject.IsDestroyed);
    }

    [Fact]
    public void TheRewardedAdvertButtonWaitsForItsAdvertAndTheRewardIsLogged()
    {
        Lumaris.Services.Platform.AdMediationSdk.LoadDelaySeconds = 0.1f;
        Lumaris.Services.Platform.AdMediationSdk.RewardedSeconds = 0.2f;
        try
        {
            BootToMap();
            QZDebugConsole.instance.IsOpen = true;
            ShowPage("Live ops");
            Assert.Contains("not ready", panels.Texts);
            for (int i = 0; i < 240 && !panels.Texts.Contains("ready"); i++) Frame();
            Assert.Contains("ready", panels.Texts);

            panels.Press.Add("Show rewarded advert");
            for (int i = 0; i < 120 && !EngineConsole.Contains(Lumaris.Engine.LogLevel.Info, ShowAdsButton.RECEIVED); i++) Frame();

            Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Info, ShowAdsButton.RECEIVED));
        }
        finally
        {
            Lumaris.Services.Platform.AdMediationSdk.LoadDelaySeconds = 1f;
            Lumaris.Services.Platform.AdMediationSdk.RewardedSeconds = 15f;
        }
    }
}
#endif
