/*
 * Checks the level's back control and the way goals are pictured and named, using the real assets.
 * The first class builds a headless level, clicks the control and measures where it lies next to
 * the board. The second compares the goal rows shown before a level with the goals panel inside
 * it, and reads the language files for the goal names. Engine, back key and asset state are
 * static, so the asset cache is cleared before loading and Dispose restores the rest.
 */
using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Match3View;

public class LevelBackControlTests : IDisposable
{
    /// <summary>
    /// Runs after a failed test too. One test switches back key handling off partway, so it is
    /// switched on again here, together with dropping the default action.
    /// </summary>
    public void Dispose()
    {
        Match3Level.ClearCurrent();
        Match3ViewServices.Reset();
        QZBackKeyManager.SetDefaultAction(null, true);
        QZBackKeyManager.EnableHandleBackKey(true);
        EngineConsole.Echo = true;
    }

    /// <summary>
    /// Builds a level for a window of the given size. The piece templates are registered before the
    /// scene is built from them, and the layout is forced at the end so that the screen rectangles
    /// read by the tests are up to date.
    /// </summary>
    private static (HeadlessEngine engine, Match3LevelScene scene) Level(int width, int height)
    {
        var engine = HeadlessEngine.Create(new EngineOptions { EchoConsole = false, ScreenWidth = width, ScreenHeight = height });
        EngineConsole.Echo = false;
        Match3Assets.ClearCache();
        Match3ViewTemplates.RegisterAll(Match3Assets.LoadPieceConfig());
        var scene = Match3LevelScene.Build(Match3Assets.LoadStage(Match3Constants.TEST_RESOURCES + "Test_Basic"), seed: 1);
        engine.StepFrames(3);
        UISystem.LayoutAll(true);
        return (engine, scene);
    }

    [Fact]
    public void TheBackControlIsOneBackKeyPressThatTheBackKeyManagersRulesDecide()
    {
        var (engine, scene) = Level(540, 960);
        // Counting the runs, not just noting one, also catches a press that is handled twice.
        int ran = 0;
        QZBackKeyManager.SetDefaultAction(() => ran++, true);

        scene.BackControl.Click();
        // A few frames pass after each click, so a press that is handled later is counted before
        // the check.
        engine.StepFrames(3);
        Assert.Equal(1, ran);

        // While popups animate or scenes load the manager ignores presses: the control's too.
        QZBackKeyManager.EnableHandleBackKey(false);
        scene.BackControl.Click();
        engine.StepFrames(3);
        Assert.Equal(1, ran);
        QZBackKeyManager.EnableHandleBackKey(true);

        // A popup's action on top of the stack is what the press runs, not the level's default.
        int closed = 0;
        QZBackKeyManager.RegisterBackKeyEvent(() => closed++, true);
        scene.BackControl.Click();
        engine.StepFrames(3);
        // Only the popup's action ran; the default action's count stays at 1.
        Assert.Equal((1, 1), (ran, closed));

        // With the HUD switched off (a popup over the level) the control takes no press.
        scene.Host.SetHudInteractable(false);
        scene.BackControl.Click();
        engine.StepFrames(3);
        // The popup's action is still counted once, so the click did not reach the manager at all.
        Assert.Equal((1, 1), (ran, closed));
    }

    /// <summary>
    /// Tall, wide and nearly square windows, since the fit of the board depends on the shape of the
    /// window.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(600, 800)]
    [InlineData(720, 800)]
    [InlineData(1080, 2400)]
    public void TheBoardNeverCoversTheBackControlInTheCorner(int width, int height)
    {
        var (_, scene) = Level(width, height);
        Rect control = scene.BackControl.SceneObject.GetComponent<RectTransform>().ScreenRect;
        // X and Y are the board's left and top edges, and W is its height, which is added to Y
        // below.
        System.Numerics.Vector4 board = scene.Fit.BoardOnScreen;

        Assert.True(control.X >= 0 && control.Y >= 0 && control.Max.X <= width && control.Max.Y <= height, $"the control {control} is off the {width}x{height} window");
        // One of the two is enough: the board starts either to the right of the control or below
        // it.
        Assert.True(control.Max.X <= board.X || control.Max.Y <= board.Y, $"the board {board} covers the control {control}");
        // Half a pixel is allowed across the width for rounding.
        Assert.True(board.Y + board.W <= height && board.Z <= width + 0.5f, $"the board {board} is off the window");
    }
}

public class ShippedGoalKindsTests : IDisposable
{
    public void Dispose()
    {
        Match3Level.ClearCurrent();
        Match3ViewServices.Reset();
        EngineConsole.Echo = true;
    }

    private static readonly string[] Languages = { "en", "es", "fr", "de" };

    /// <summary>
    /// Reads the language file straight from the repository, so the names are checked as written
    /// and not through the localization system's fallbacks.
    /// </summary>
    private static Dictionary<string, string> Table(string language)
    {
        string path = Path.Combine(Presentation2.TranslationKeySources.RepoRoot(), "assets", "Localization", "general", language + ".json");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
    }

    [Theory]
    [InlineData("Stage_005")]
    [InlineData("Stage_014")]
    [InlineData("Stage_021")]
    [InlineData("Stage_038")]
    [InlineData("Stage_003")]
    [InlineData("Stage_008")]
    public void ThePreLevelRowsAndTheLevelsGoalsPanelShowTheSameIconForEveryGoalOfAShippedStage(string name)
    {
        var engine = HeadlessEngine.Create(new EngineOptions { EchoConsole = false, ScreenWidth = 540, ScreenHeight = 960 });
        EngineConsole.Echo = false;
        Match3Assets.ClearCache();
        PieceConfig pieces = Match3Assets.LoadPieceConfig();
        TreasureConfigList treasures = Match3Assets.LoadTreasures();
        Match3ViewTemplates.RegisterAll(pieces);
        StageConfig stage = Match3Assets.LoadStage("Configs/Match3/Stages/" + name);
        // "Collect" and "Find" are only labels for the rows; this test compares their icons.
        List<PreGameGoalRow> rows = PreGameGoalRows.Build(stage, pieces, treasures, "Collect", "Find");

        var scene = Match3LevelScene.Build(stage, seed: 1);
        engine.StepFrames(3);

        var panelIcons = scene.Goals.GoalWidgets.Values.Select(w => w.image.Sprite?.Name).ToList();
        // The treasure widget is separate from the piece widgets and is added last, which matches
        // the order of the rows.
        if (scene.Goals.TreasureWidget != null) panelIcons.Add(scene.Goals.TreasureWidget.image.Sprite?.Name);
        // Compares order as well as content. A widget without a sprite gives null and fails here.
        Assert.Equal(rows.Select(r => r.Icon), panelIcons);
        // Equal names do not prove that a picture exists, so each icon is looked up too.
        Assert.All(rows, r => Assert.True(Sprites.Has(r.Icon), name + ": no picture " + r.Icon));
        Assert.DoesNotContain(UiStyle.IconShell, panelIcons);
        // Only a stage whose treasures are all of one kind names that treasure in its goal; a
        // mixed stage has no single drawing to compare.
        if (stage.collectTreasures.Count > 0 && stage.collectTreasures.All(t => t.treasureConfigId == stage.collectTreasures[0].treasureConfigId))
        {
            // The treasure the goal names is the one the board hides: the same drawing under the grass.
            string board = scene.View.GetTreasure(0).GetComponentInChildren<SpriteRenderer>()?.Sprite?.Name;
            // The treasure row is the last one. Its icon "Hud/hud_treasure_x" becomes
            // "Treasures/x", the name of the board's drawing.
            Assert.Equal(rows[^1].Icon.Replace("Hud/hud_treasure_", "Treasures/", StringComparison.Ordinal), board);
        }
    }

    [Fact]
    public void EveryGoalKindIsNamedInEveryLanguageAndNoPlainPieceTakesTheCurrencysName()
    {
        Match3Assets.ClearCache();
        PieceConfig pieces = Match3Assets.LoadPieceConfig();
        TreasureConfigList treasures = Match3Assets.LoadTreasures();
        // Basic pieces, all treasures, and the mixed goal, which belongs to no single config and
        // is therefore added by hand.
        var kinds = pieces.knownPieces.Values.Where(p => p.isBasic).Select(GoalKinds.OfPiece)
            .Concat(treasures.treasures.Select(GoalKinds.OfTreasure)).Append(new GoalKind(GoalKinds.MixedTreasuresKey, null, Match3TutorialPopup.TutorialType.seaHorse)).ToList();
        foreach (string language in Languages)
        {
            Dictionary<string, string> table = Table(language);
            // "Shells" without its plural ending: "shell", "concha", "coquillage", "Muschel".
            string currency = table["currency_shells"].ToLowerInvariant().TrimEnd('s', 'n');
            foreach (GoalKind kind in kinds)
            {
                // The name key depends on the amount, so 1 covers the singular and 12 the plural.
                foreach (int amount in new[] { 1, 12 })
                {
                    string key = kind.NameKeyFor(amount);
                    // The placeholder must be in the text, or the amount would have nowhere to
                    // appear.
                    Assert.True(table.TryGetValue(key, out string text) && text.Contains("{[value]}", StringComparison.Ordinal), language + ": " + key);
                    // Both sides are in lower case and the currency has lost its ending, so
                    // "muschel" is found in "Muschel" and in "Muscheln".
                    Assert.DoesNotContain(currency, text.ToLowerInvariant());
                }
            }
        }
    }

    [Fact]
    public void HowToPlaysTreasurePageShowsTheTreasureAndSaysWhereItHides()
    {
        Match3Assets.ClearCache();
        string picture = GoalKinds.HelpPicture(Match3TutorialPopup.TutorialType.seaHorse, Match3Assets.LoadPieceConfig(), Match3Assets.LoadTreasures());
        // The label "find" marks the treasure row. Single fails when the stage has no such row or
        // more than one.
        StageConfig stage = Match3Assets.LoadStage("Configs/Match3/Stages/Stage_005");
        // The stage's find row (it may have collect rows beside it).
        Assert.Equal(PreGameGoalRows.Build(stage, Match3Assets.LoadPieceConfig(), Match3Assets.LoadTreasures(), "collect", "find").Single(r => r.Text == "find").Icon, picture);
        // The stage's treasures lie under grass: the page's text speaks of it in every language.
        var grass = new Dictionary<string, string> { ["en"] = "grass", ["es"] = "hierba", ["fr"] = "herbe", ["de"] = "Gras" };
        // The comparison respects case, which is why the German word is listed with its capital
        // letter.
        foreach (string language in Languages) Assert.Contains(grass[language], Table(language)["tutorial_seahorse"], StringComparison.Ordinal);
    }
}
