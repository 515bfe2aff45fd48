using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Game;

/// <summary>What the started game shows around the map and the pre-level popup, through its own start-up.</summary>
public class StartupWiringTests : IDisposable
{
    private readonly HeadlessEngine engine;
    private readonly string dataDir;

    public StartupWiringTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir, new EngineOptions { EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
    }

    public void Dispose()
    {
        QZApp.ModuleFactory = null;
        Match3Services.Default = null;
        LibraryDatabase.Release();
        Prefs.DeleteKey(LocalizationSystem.CURRENT_LANGUAGE_KEY);
        LocalizationSystem.ResetStatics();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    private MapPlaceholderScene BootToMap()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(engine.StepUntil(() => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME, 60 * 60));
        Assert.Null(QZApp.StartupFailure);
        engine.StepSeconds(1f, 1f / 60f);
        return SceneObject.FindFirst<MapPlaceholderScene>();
    }

    private PreLevelPopup OpenPreLevel(MapPlaceholderScene map)
    {
        map.PlayButton.Click();
        engine.StepSeconds(1f, 1f / 60f);
        var popup = ScreenManager.instance.GetShownPopup<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
        Assert.NotNull(popup);
        return popup;
    }

    private static List<string> GoalLines(PreLevelPopup popup)
    {
        var lines = new List<string>();
        Transform holder = popup.goalsHolder.Transform;
        for (int i = 0; i < holder.ChildCount; i++)
            lines.Add(holder.GetChild(i).Find("Text").SceneObject.GetComponent<Text>().Value);
        return lines;
    }

    [Theory]
    [InlineData("en", "Collect 12 red flowers")]
    [InlineData("es", "Recoge 12 flores rojas")]
    [InlineData("de", "Sammle 12 rote Blumen")]
    public void PreLevelPopupOfTheFirstStageNamesItsGoalInTheChosenLanguage(string language, string line)
    {
        MapPlaceholderScene map = BootToMap();
        LocalizationSystem.SelectLanguage(language, false);
        PreLevelPopup popup = OpenPreLevel(map);
        Assert.Equal(new[] { line }, GoalLines(popup));
    }
    [Fact]
    public void AdvertGateFollowsThePlayersStage()
    {
        BootToMap();
        Assert.Equal(1, Lumaris.Services.Ads.AdsManager.CurrentStageIndex());
        Assert.False(Lumaris.Services.Ads.AdsManager.HasPassedTutorialStages());
        PlayerStatus.UpdateCurrentStage(9);
        Assert.Equal(9, Lumaris.Services.Ads.AdsManager.CurrentStageIndex());
        Assert.True(Lumaris.Services.Ads.AdsManager.HasPassedTutorialStages());
    }
}
