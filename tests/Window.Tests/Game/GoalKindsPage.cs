using System.Numerics;
using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;

namespace Window.Tests.Game;

/// <summary>
/// The gallery's goal page: one row per goal kind the shipped catalogues know (each plain piece colour, the obstacles,
/// each treasure kind and a mixed treasure goal), and in it side by side what the pre-level popup's goal row shows
/// (icon and line, as <see cref="PreGameGoalRows"/> builds it), what the level's goals panel shows (the widget with its
/// icon and count) and what How to play shows for it (the page's picture and text, from the shipped tutorial popup's
/// template). Built from the game's own sources, so a row whose three parts disagree is a fault of the game.
/// </summary>
public static class GoalKindsPage
{
    public const string SceneName = "GalleryGoalKinds";

    private static readonly int[] PieceIds = { 2, 3, 4, 5, 6, 7, 11, 46, 31, 9, 38, 48, 39, 37 };

    /// <summary>The stages the rows stand for: one collect goal of each piece, one treasure goal of each kind, one mixed.</summary>
    public static IEnumerable<(string label, StageConfig stage)> Stages(TreasureConfigList treasures)
    {
        foreach (int id in PieceIds)
        {
            var stage = new StageConfig();
            stage.collectGoals.Add(new GoalCollectPieceEntry { pieceId = id, amount = 12 });
            yield return ("piece " + id, stage);
        }

        foreach (TreasureConfig kind in treasures.treasures)
        {
            var stage = new StageConfig();
            for (int i = 0; i < 3; i++) stage.collectTreasures.Add(new TreasureEntry { treasureConfigId = kind.id });
            yield return ("treasure " + kind.id, stage);
        }

        var mixed = new StageConfig();
        foreach (TreasureConfig kind in treasures.treasures) mixed.collectTreasures.Add(new TreasureEntry { treasureConfigId = kind.id });
        yield return ("mixed treasures", mixed);
    }

    /// <summary>Builds the page in a scene of its own.</summary>
    public static void Build(Scene scene)
    {
        PieceConfig pieces = Match3Assets.LoadPieceConfig();
        TreasureConfigList treasures = Match3Assets.LoadTreasures();
        (List<string> locales, List<string> sprites) = TutorialTemplate();

        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(30, 90, 150);
        var root = new SceneObject("GoalKinds");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();
        var back = root.AddComponent<Image>();
        back.Sprite = UiStyle.Get(UiStyle.LevelBackground);

        string collect = LocalizationSystem.Get(PreGamePopup.OBJECTIVE_1_LOCALE_KEY, "Collect");
        string find = LocalizationSystem.Get(PreGamePopup.OBJECTIVE_2_LOCALE_KEY, "Find");
        var rows = Stages(treasures).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            StageConfig stage = rows[i].stage;
            PreGameGoalRow goal = PreGameGoalRowsOf(stage, pieces, treasures, collect, find);
            GoalKind kind = stage.collectTreasures.Count > 0
                ? GoalKinds.OfStageTreasures(stage, treasures)
                : GoalKinds.OfPiece(pieces.knownPieces[stage.collectGoals[0].pieceId]);
            var row = Cell(root.Transform, "Row" + i, new Vector2(0.01f, 1f - (i + 1f) / rows.Count), new Vector2(0.99f, 1f - (float)i / rows.Count));
            var paper = row.AddComponent<Image>();
            paper.Sprite = UiStyle.Get(UiStyle.Card);
            paper.Type = ImageType.Sliced;

            // The pre-level popup's row: icon and line.
            var pre = Cell(row.Transform, "PreLevel", new Vector2(0f, 0f), new Vector2(0.36f, 1f));
            Icon(pre.Transform, goal.Icon);
            Line(pre.Transform, PreLevelPopup.GoalLine(goal.Text, goal.NameKey, goal.Amount), UiStyle.Ink);

            // The goals panel's widget: the level's own template, its icon and count.
            var panel = Cell(row.Transform, "Panel", new Vector2(0.37f, 0.04f), new Vector2(0.52f, 0.96f));
            var glass = panel.AddComponent<Image>();
            glass.Sprite = Sprites.Get(Match3ViewTemplates.ArtRoot + "Hud/goals_panel");
            glass.Type = ImageType.Sliced;
            Icon(panel.Transform, kind.Icon);
            Line(panel.Transform, "0/" + goal.Amount, Color.White, display: true);

            // How to play: the page's picture and text.
            var help = Cell(row.Transform, "HowToPlay", new Vector2(0.53f, 0f), new Vector2(1f, 1f));
            int page = (int)kind.Help;
            string picture = GoalKinds.HelpPicture(kind.Help, pieces, treasures);
            if (string.IsNullOrEmpty(picture) && page < sprites.Count) picture = sprites[page];
            Icon(help.Transform, picture);
            string key = page < locales.Count ? locales[page] : "";
            Line(help.Transform, string.IsNullOrEmpty(key) ? "-" : LocalizationSystem.Get(key, key), UiStyle.Ink);
        }
    }

    private static PreGameGoalRow PreGameGoalRowsOf(StageConfig stage, PieceConfig pieces, TreasureConfigList treasures, string collect, string find) =>
        PreGameGoalRows.Build(stage, pieces, treasures, collect, find).Single();

    /// <summary>The shipped tutorial popup's texts and pictures per page.</summary>
    private static (List<string> locales, List<string> sprites) TutorialTemplate()
    {
        using JsonDocument doc = JsonDocument.Parse(Assets.LoadText("Popups/Level/Match3TutorialPopup"));
        foreach (JsonElement component in doc.RootElement.GetProperty("components").EnumerateArray())
        {
            if (component.GetProperty("type").GetString() != nameof(Match3TutorialPopup)) continue;
            JsonElement settings = component.GetProperty("settings");
            return (settings.GetProperty("tutorialLocales").EnumerateArray().Select(e => e.GetString()).ToList(),
                settings.GetProperty("tutorialSprites").EnumerateArray().Select(e => e.GetString()).ToList());
        }

        return (new List<string>(), new List<string>());
    }

    private static SceneObject Cell(Transform parent, string name, Vector2 min, Vector2 max)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.OffsetMin = new Vector2(4f, 2f);
        rt.OffsetMax = new Vector2(-4f, -2f);
        return o;
    }

    private static void Icon(Transform parent, string sprite)
    {
        var o = Cell(parent, "Icon", new Vector2(0f, 0.05f), new Vector2(0.3f, 0.95f));
        var image = o.AddComponent<Image>();
        image.PreserveAspect = true;
        image.Sprite = !string.IsNullOrEmpty(sprite) && Sprites.Has(sprite) ? Sprites.Get(sprite) : null;
        o.SetActive(image.Sprite != null);
    }

    private static void Line(Transform parent, string value, Color colour, bool display = false)
    {
        var o = Cell(parent, "Text", new Vector2(0.3f, 0f), new Vector2(1f, 1f));
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 30f;
        text.MinFontSize = 10f;
        text.BestFit = true;
        text.Wrap = true;
        text.Color = colour;
        text.Alignment = TextAnchor.MiddleLeft;
        if (display) UiStyle.StyleDisplayText(text, true);
    }
}
