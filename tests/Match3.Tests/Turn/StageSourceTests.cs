/*
 * Checks which stage a level plays when it is built without one. Services wires the preference,
 * the debug switch and a temporary folder into in-memory services, and Start writes the test's
 * files before it builds and starts the level. The stages are told apart by their move counts: 17
 * comes from the progression and 23 from a file on disk. The rejection tests also read the log
 * through Match3Log.Observer, which is static and is cleared in Dispose.
 */
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>Where a level finds its stage: set stage, the "currentStage" preference, then the progression.</summary>
public sealed class StageSourceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own folder under a
    /// fresh GUID.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "m3-stages-" + Guid.NewGuid().ToString("N"));

    public StageSourceTests() => Directory.CreateDirectory(Path.Combine(_folder, StageSources.STAGES_FOLDER));

    public void Dispose()
    {
        Match3Log.Observer = null;
        Directory.Delete(_folder, true);
    }

    private Match3Services Services(string currentStage, StageConfig progression, bool debugTools = true)
    {
        var services = Match3Services.InMemory();
        services.DebugTools = () => debugTools;
        // Any other preference key reads as empty, so the stage name is the one setting a test
        // controls here.
        services.ReadPreference = key => key == StageSources.CURRENT_STAGE_KEY ? currentStage : "";
        services.PersistentDataPath = () => _folder;
        ((InMemoryProgression)services.Progression).stages.Add(progression);
        return services;
    }

    private static StageConfig Named(string name, int moves)
    {
        var stage = TurnFixtures.Stage(moves: moves, goalAmount: 10);
        stage.name = name;
        return stage;
    }

    private HeadlessLevel Start(string currentStage, Action<string> writeFiles = null, bool debugTools = true)
    {
        writeFiles?.Invoke(Path.Combine(_folder, StageSources.STAGES_FOLDER));
        Match3Level.ClearCurrent();
        // The null stage makes the controller look for one itself.
        var level = new HeadlessLevel(null, Services(currentStage, Named("from-progression", 17), debugTools), 3);
        level.Start();
        return level;
    }

    [Fact]
    public void AStageFileNamedByThePreferenceIsPlayed()
    {
        var level = Start("mine", dir => File.WriteAllText(Path.Combine(dir, "mine.json"), Named("x", 23).ToJson()));
        Assert.Equal(23, level.Controller.stageConfig.numberOfMoves);
        // The file's content says "x", so the name has to come from the preference.
        Assert.Equal("mine", level.Controller.stageConfig.name);
    }

    [Fact]
    public void WithoutDebugToolsAStageFileNeverShadowsTheShippedStage()
    {
        var level = Start("Stage_001", dir => File.WriteAllText(Path.Combine(dir, "Stage_001.json"), Named("x", 23).ToJson()), debugTools: false);
        // The name excludes the progression's stage, and the move count below excludes the file on
        // disk.
        Assert.Equal("Stage_001", level.Controller.stageConfig.name);
        Assert.NotEqual(23, level.Controller.stageConfig.numberOfMoves);
    }

    [Theory]
    [InlineData("../mine")]
    [InlineData("sub/mine")]
    [InlineData("sub\\mine")]
    [InlineData("..")]
    public void ANameThatCouldLeaveTheStagesFolderIsRefused(string name)
    {
        var errors = new List<string>();
        Match3Log.Observer = (lvl, message) => errors.Add(message);
        var level = Start(name, dir => File.WriteAllText(Path.Combine(dir, "mine.json"), Named("x", 23).ToJson()));
        Assert.Equal(17, level.Controller.stageConfig.numberOfMoves);
        // The file lies where none of these names point, so falling back to 17 moves could also
        // mean that no file was found. The log entry is what proves the refusal.
        Assert.Contains(errors, e => e.StartsWith("Match3Controller: stage name", StringComparison.Ordinal) && e.Contains("refused"));
    }

    [Fact]
    public void AMalformedStageFileIsLoggedAndTheNextSourcePlays()
    {
        var errors = new List<string>();
        Match3Log.Observer = (lvl, message) => errors.Add(message);
        var level = Start("broken", dir => File.WriteAllText(Path.Combine(dir, "broken.json"), "{ \"gridTiles\": [ not json"));
        Assert.Equal(LevelOutcome.Running, level.Outcome);
        Assert.Equal(17, level.Controller.stageConfig.numberOfMoves);
        Assert.Contains(errors, e => e.Contains("malformed"));
    }

    [Fact]
    public void AStageFileWithAnOverflowingTreasureCentreIsRefusedAndTheNextSourcePlays()
    {
        var errors = new List<string>();
        Match3Log.Observer = (lvl, message) => errors.Add(message);
        // 3.5e38 is a valid JSON number but lies beyond the largest float, about 3.4e38.
        string huge = Named("x", 23).ToJson().Replace("\"collectTreasures\": []",
            "\"collectTreasures\": [{\"treasureConfigId\": 1, \"center\": {\"x\": 3.5e38, \"y\": 0}}]");
        // Replace returns the text unchanged when its pattern is absent, so this makes sure the
        // bad centre really went in.
        Assert.Contains("3.5e38", huge);

        var level = Start("huge", dir => File.WriteAllText(Path.Combine(dir, "huge.json"), huge));

        Assert.Equal(LevelOutcome.Running, level.Outcome);
        Assert.Equal(17, level.Controller.stageConfig.numberOfMoves);
        Assert.Contains(errors, e => e.Contains("treasure 0 centre"));
        // The stage that took over must also still yield its config id.
        Assert.NotEmpty(level.Controller.stageConfig.GetGameLevelConfigId(true));
    }

    [Fact]
    public void WithNoSourceTheLevelDoesNotStart()
    {
        Match3Level.ClearCurrent();
        var services = Match3Services.InMemory();
        var level = new HeadlessLevel(null, services, 3);
        Assert.Equal(LevelOutcome.NotStarted, level.Start());
        Assert.False(level.Controller.IsLoaded);
        // A swap on a level that never started is turned down and leaves the outcome as it was.
        Assert.False(level.Swap(new GridPosition(1, 1), Direction.Right));
        Assert.Equal(LevelOutcome.NotStarted, level.Outcome);
    }
}
