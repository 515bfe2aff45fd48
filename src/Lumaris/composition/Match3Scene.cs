using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using CanvasLayer = Lumaris.Engine.UI.CanvasLayer;

namespace Lumaris.Composition;

/// <summary>
/// The root of the "Match3" scene: the current stage's board and heads-up display, the level flow around it
/// (banners, continue offer, win and retry popups, give-up on the back key, the way back to the map) and the
/// tutorial spotlight of the guided stages.
/// </summary>
public sealed class Match3Scene : Behaviour
{
    public const string SCENE_NAME = "Match3";
    public const string SPOTLIGHT_CANVAS = "SpotlightCanvas";
    public const int SPOTLIGHT_SORTING_ORDER = 100;
    public const string BG_FADE_NAME = "BgFadeOut";

    /// <summary>The scene where a level that cannot start sends the player.</summary>
    public static string FallbackScene = MapPlaceholderScene.SCENE_NAME;

    public Match3LevelScene Level { get; private set; }
    public Match3ScreenFlowController Flow { get; private set; }
    public Match3Spotlight Spotlight { get; private set; }

    /// <summary>Builds the scene's root; the level is built when the scene starts.</summary>
    public static void Build(Scene scene) => new SceneObject(nameof(Match3Scene)).AddComponent<Match3Scene>();

    protected override void OnStart()
    {
        InitializationProgressBar.FinishIfShown();
        int index = PlayerStatus.GetCurrentStageIndex();
        // Loaded with a stage (the stage editor's "Play now"): that stage is played, whatever the build's stage sources.
        var start = Scenes.ActiveArgument as LevelStart;
        Level = Match3LevelScene.Build(start?.Stage, Match3Services.Default, index);
        if (!Level.Controller.IsLoaded)
        {
            string back = start?.ReturnScene ?? FallbackScene;
            QZDebug.LogError($"Match3Scene: stage {start?.Stage?.name ?? index.ToString(System.Globalization.CultureInfo.InvariantCulture)} could not start; back to {back}", source: nameof(Match3Scene));
            LeaveTo(back);
            return;
        }

        Flow = LevelFlowInstaller.Install(SceneObject, Level.Controller, Level.Rules);
        Flow.ReturnScene = start?.ReturnScene;
        Flow.Start = start;
        Flow.ShowsTutorials = start == null;
        start?.Started?.Invoke(Level.Controller, SceneObject);
        Flow.bgFadeOutFX = BuildBackgroundFade(Level.HudCanvas);
        Canvas canvas = BuildSpotlightCanvas();
        Camera camera = Level.Camera;
        Spotlight = LevelSpotlightInstaller.Install(canvas.SceneObject, Level.Controller, Flow);
        if (Spotlight.spotlightVisual is SpotlightVisual visual)
        {
            visual.CellToCanvas = position => CellRect(camera, canvas, Level.View, position);
        }
    }

    /// <summary>A dark veil over the board and its display, shown before the win popup.</summary>
    private static BgFadeOutAnimationController BuildBackgroundFade(Canvas hud)
    {
        if (hud == null) return null;
        var obj = new SceneObject(BG_FADE_NAME);
        obj.Transform.SetParent(hud.Transform, false);
        obj.AddComponent<RectTransform>().Stretch();
        Image veil = obj.AddComponent<Image>();
        veil.Color = new Lumaris.Engine.Rendering.Color(0.02f, 0.06f, 0.12f, 0f);
        veil.RaycastTarget = true;
        var fade = obj.AddComponent<BgFadeOutAnimationController>();
        obj.SetActive(false);
        return fade;
    }

    private Canvas BuildSpotlightCanvas()
    {
        var obj = new SceneObject(SPOTLIGHT_CANVAS);
        obj.Transform.SetParent(Transform, false);
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.Layer = CanvasLayer.Default;
        canvas.SortingOrder = SPOTLIGHT_SORTING_ORDER;
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        obj.AddComponent<RectTransform>().Stretch();
        return canvas;
    }

    /// <summary>The canvas rectangle over one cell of the board as the level's camera shows it.</summary>
    public static Rect? CellRect(Camera camera, Canvas canvas, VisualBoard board, Vector3 cellCentre)
    {
        if (camera == null || canvas == null || board == null || camera.IsDestroyed) return null;
        Vector2 centre = canvas.ScreenToCanvas(camera.WorldToScreen(cellCentre));
        float scale = 1f / (camera.UnitsPerPixel * canvas.ScaleFactor);
        float w = board.cellWidth * scale, h = board.cellHeight * scale;
        return new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);
    }

    private static void LeaveTo(string scene)
    {
        if (Scenes.GetByName(scene) == null) return;
        if (ScreenManager.Exists) ScreenManager.instance.LoadScene(scene, 0f);
        else Scenes.Load(scene);
    }
}
