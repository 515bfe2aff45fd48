using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.GameServices;
using Lumaris.Online;
using Lumaris.Tests.Support;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Town;

/// <summary>
/// A saved story position the shipped story does not hold (a chapter past the last one, a negative chapter or
/// day, a day past the chapter's end) is brought to the nearest position of the story at start-up, logged, and
/// the home screen's Play still leads to the town map. The game-services stand-in serves the downloadable chapters,
/// as the game's server does.
/// </summary>
public sealed class StoryPositionTests : BootedGameTest
{
    private readonly GameServicesServer server;

    public StoryPositionTests()
    {
        server = GameServicesServer.Start(new GameServicesOptions
        {
            DataDirectory = Path.Combine(dataDir, "server"),
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "assets", "DLC"),
        });
        GameServicesEndpoints.UseServer(server.Origin);
    }

    public override void Dispose()
    {
        GameServicesEndpoints.UseServer(null);
        server.Dispose();
        base.Dispose();
    }

    public static IEnumerable<object[]> Saves() => new[]
    {
        new object[] { int.MaxValue, -3 },
        new object[] { -5, 0 },
        new object[] { 0, -1 },
        new object[] { 0, int.MaxValue },
        new object[] { int.MinValue, int.MinValue },
        new object[] { 1, 99 },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void ASavedPositionOutsideTheStoryIsClampedAndPlayReachesTheMap(int chapter, int day)
    {
        Prefs.SetInt(MissionManager.TutorialPrefsKey, (int)MissionManager.TutorialStatus.PlayedSecondStep);
        Prefs.SetInt(PlayerStatus.CHAPTER_KEY, chapter);
        Prefs.SetInt(PlayerStatus.DAY_KEY, day);
        Prefs.Save();

        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        bool reached = HomeSteps.ThroughHomeToMap(engine, out string stoppedOn);
        Assert.True(reached, $"start-up stopped on '{stoppedOn}': {QZApp.StartupFailure} " + string.Join("\n", LogManagement.GetLogHistory(1000).TakeLast(30)));

        int savedChapter = PlayerStatus.GetCurrentChapter(), savedDay = PlayerStatus.GetCurrentDay();
        Assert.InRange(savedChapter, 0, StoryDLCManager.Instance.LastChapter);
        Assert.InRange(savedDay, 0, MissionManager.Instance.StoryConfig.GetNumberOfDaysInChapter(savedChapter));
        Assert.True(chapter != savedChapter || day != savedDay, "the position was not changed");
        Assert.Contains(LogManagement.GetLogHistory(1000), l => l.Contains("saved story position (chapter " + chapter + ", day " + day + ") is outside the story", StringComparison.Ordinal));
        if (chapter > StoryDLCManager.Instance.LastChapter) Assert.Equal(StoryDLCManager.Instance.LastChapter, savedChapter);
        if (chapter < 0) Assert.Equal((0, 0), (savedChapter, savedDay));
    }
}
