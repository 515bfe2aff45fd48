using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Match3;
using Lumaris.Presentation;

namespace Lumaris.Match3View;

/// <summary>
/// The "Match3" scene's board and HUD put together: the camera with the board's touch layer, the visible board with
/// its animation driver and state machine, the goals panel, moves counter, stage number, shuffle label, coin
/// counter, the back control and the goals-completed banner; and the turn controller wired to them.
/// </summary>
public sealed class Match3LevelScene
{
    public const string CameraName = "Match3Camera";

    public Camera Camera { get; private set; }
    public SceneObject BoardObject { get; private set; }
    public VisualBoard View { get; private set; }
    public BoardAnimationController Driver { get; private set; }
    public GoalsUIController Goals { get; private set; }
    public CounterUI Moves { get; private set; }
    public StageIndexUI StageNumber { get; private set; }
    public ShuffleLabel Shuffle { get; private set; }
    public GoalsCompletedBanner Banner { get; private set; }
    /// <summary>The on-screen back key in the HUD's bottom-left corner.</summary>
    public Button BackControl { get; private set; }
    public Match3Controller Controller { get; private set; }
    public Match3ControllerRules Rules { get; private set; }
    public Match3LevelHost Host { get; private set; }
    public Canvas HudCanvas { get; private set; }
    public Match3LevelLifecycle Lifecycle { get; private set; }

    private static Sprite Art(string name) => Sprites.Get(Match3ViewTemplates.ArtRoot + name);

    /// <summary>Builds the scene and starts the level on the stage (or the stage the services name when null).</summary>
    public static Match3LevelScene Build(StageConfig stage, Match3Services services = null, int stageNumber = 1, int? seed = null)
    {
        var s = new Match3LevelScene();
        SortingLayers.Set(BoardSorting.Layers);
        s.BuildCamera();
        s.BuildBoard();
        s.BuildHud(stageNumber);
        var presentation = new Match3Presentation
        {
            Animation = s.Driver,
            VisualBoard = s.View,
            GoalsPanel = s.Goals,
            Host = s.Host,
            Scheduler = new QZTimerScheduler(),
        };
        s.Controller = new Match3Controller(seed.HasValue ? new Match3Level(seed.Value) : new Match3Level(), services ?? Match3Services.InMemory(), presentation, stage);
        s.Rules = new Match3ControllerRules(s.Controller)
        {
            GoalsCompletedBanner = s.Banner.Show,
            EndGameCoins = () => Lumaris.Game.LumarisEconomyRemoteConfig.GetMatch3RemoteConfig()?.bonusEndGameCoin ?? 30,
            CoinsPerSpecialPiece = () => Lumaris.Game.LumarisEconomyRemoteConfig.GetMatch3RemoteConfig()?.bonusCoinAmountBySpecialPiece ?? 10,
        };
        Match3ViewServices.Rules = s.Rules;
        s.Lifecycle = s.BoardObject.AddComponent<Match3LevelLifecycle>();
        s.Lifecycle.Controller = s.Controller;
        s.Controller.Init();
        return s;
    }

    private void BuildCamera()
    {
        var cam = new SceneObject(CameraName);
        Camera = cam.AddComponent<Camera>();
        Camera.OrthographicSize = 10.6f;
        Camera.BackgroundColor = Color.FromBytes(20, 58, 96);
        cam.Transform.Position = new Vector3(0f, 1.2f, -10f);
        var layer = cam.AddComponent<BoardTouchLayer>();
        layer.Fullscreen = false;
        Host = new Match3LevelHost { TouchLayer = layer };
        // The level's picture behind the board, kept covering the view by the fit below.
        var backdrop = new SceneObject("Backdrop");
        var r = backdrop.AddComponent<SpriteRenderer>();
        Sprite picture = UiStyle.Get(UiStyle.LevelBackground);
        r.Sprite = picture ?? Sprites.White;
        r.Color = picture != null ? Color.White : Color.FromBytes(34, 92, 140);
        r.Size = new Vector2(40f, 40f);
        r.SortingOrder = -1000;
        Fit = cam.AddComponent<LevelViewFit>();
        Fit.Backdrop = r;
    }

    /// <summary>Keeps the board as large as the window allows below the HUD and the backdrop covering the view.</summary>
    public LevelViewFit Fit { get; private set; }

    private void BuildBoard()
    {
        BoardObject = new SceneObject("Board");
        BoardObject.Transform.Position = Vector3.Zero;
        View = BoardObject.AddComponent<VisualBoard>();
        View.emptyTemplate = Match3ViewTemplates.Empty;
        View.gridTile1 = Match3ViewTemplates.GridTile;
        View.borders = Match3ViewTemplates.Borders();
        View.drinkTile = Match3ViewTemplates.DrinkTile;
        View.teleportInTile = Match3ViewTemplates.TeleportIn;
        View.teleportOutTile = Match3ViewTemplates.TeleportOut;
        View.drinkTileOffset = new Vector3(0f, -0.62f, -0.5f);
        var marker = SceneObject.Instantiate(Match3ViewTemplates.SelectionMarker);
        View.selectedPieceAsset = marker;
        marker.SetActive(false);
        BoardObject.AddComponent<BoardDepthSorter>();
        var machine = BoardObject.AddComponent<BoardStateMachine>();
        Driver = BoardObject.AddComponent<BoardAnimationController>();
        var m = machine.Machine;
        var destroy = m.GetBehaviour<DestroyState>();
        destroy.destroyFx = Match3ViewTemplates.DestroyFx;
        destroy.boltFx = Match3ViewTemplates.BoltFx;
        destroy.bombFx = Match3ViewTemplates.BombFx;
        destroy.transformPieceFx = Match3ViewTemplates.TransformFx;
        destroy.collectParticles = Match3ViewTemplates.CollectParticles;
        destroy.collectCoinFx = Match3ViewTemplates.CollectCoinFx;
        destroy.fakeBubble = Match3ViewTemplates.FakeBubble;
        m.GetBehaviour<SwapState>().swapFxTemplate = Match3ViewTemplates.SwapFx;
        var bonus = m.GetBehaviour<BonusState>();
        bonus.bonusFx = Match3ViewTemplates.BonusFx;
        bonus.spawnFx = Match3ViewTemplates.SpawnFx;
    }

    private static RectTransform Rect(SceneObject o, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        o.Transform.SetParent(parent, false);
        var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rt.Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        return rt;
    }

    private static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color colour)
    {
        var o = new SceneObject(name);
        Rect(o, parent, anchor, position, size);
        var t = o.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Color = colour;
        t.Alignment = TextAnchor.MiddleCenter;
        // Numbers and captions in the display font, white on the blue glass with a dark outline and shadow.
        UiStyle.StyleDisplayText(t, true);
        t.OutlineColor = Color.FromBytes(14, 44, 84, 230);
        return t;
    }

    private static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite)
    {
        var o = new SceneObject(name);
        Rect(o, parent, anchor, position, size);
        var i = o.AddComponent<Image>();
        i.Sprite = sprite;
        i.PreserveAspect = true;
        return i;
    }

    /// <summary>One goal widget: icon, "collected/goal" and the complete icon.</summary>
    public static Template GoalWidgetTemplate => Templates.IsRegistered(Match3ViewTemplates.TemplateRoot + "GoalWidget")
        ? Templates.Get(Match3ViewTemplates.TemplateRoot + "GoalWidget")
        : Templates.Register(Match3ViewTemplates.TemplateRoot + "GoalWidget", root =>
        {
            var rt = root.AddComponent<RectTransform>();
            rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 170f), new Vector2(0.5f, 0.5f));
            Picture("Icon", root.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(96f, 96f), null);
            Label("Text", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(130f, 44f), 34f, Color.White);
            Picture("Complete", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(52f, 52f), Art("Hud/check"));
            root.AddComponent<FadeGroup>();
            root.AddComponent<CollectGoalUI>();
        });

    /// <summary>The burst behind the moves counter when moves are added.</summary>
    public static Template MoreMovesTemplate => Templates.IsRegistered(Match3ViewTemplates.TemplateRoot + "MoreMoves")
        ? Templates.Get(Match3ViewTemplates.TemplateRoot + "MoreMoves")
        : Templates.Register(Match3ViewTemplates.TemplateRoot + "MoreMoves", root =>
        {
            root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f), new Vector2(0.5f, 0.5f));
            var i = root.AddComponent<Image>();
            i.Sprite = Art("Effects/spawn");
            i.RaycastTarget = false;
            root.AddComponent<UiPopFx>();
        });

    public const string BackControlName = "BackControl";
    private const float BackControlSize = 128f;
    private const float BackControlMargin = 24f;

    private void BuildHud(int stageNumber)
    {
        var canvasObj = new SceneObject("LevelHud");
        HudCanvas = canvasObj.AddComponent<Canvas>();
        HudCanvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvasObj.AddComponent<RectTransform>();
        Host.Hud = canvasObj.AddComponent<FadeGroup>();
        var top = canvasObj.Transform;
        Fit.Hud = HudCanvas;

        // Goals panel, top left: its left edge stays put and it is as wide as its goals (at least as wide as tall),
        // the goals centred in it; a row too wide for the room left of the moves counter is shrunk to fit.
        var goalsPanel = new SceneObject("GoalsPanel");
        goalsPanel.Transform.SetParent(top, false);
        var goalsPanelRect = goalsPanel.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(40f, -150f), new Vector2(520f, 230f), new Vector2(0f, 0.5f));
        var bg = goalsPanel.AddComponent<Image>();
        bg.Sprite = Art("Hud/goals_panel");
        bg.Type = ImageType.Sliced;
        var holder = new SceneObject("Goals");
        Rect(holder, goalsPanel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480f, 190f));
        var layout = holder.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8f;
        Goals = goalsPanel.AddComponent<GoalsUIController>();
        Goals.collectGoalUITemplate = GoalWidgetTemplate;
        Goals.goalsHolder = holder.Transform;
        Goals.treasureCollectSprite = Art("Hud/hud_treasure_seahorse");
        Goals.fitPanel = goalsPanelRect;
        Goals.minPanelWidth = 230f;
        Goals.maxGoalsWidth = 530f;

        // The coin counter takes the goals' place once the level is won.
        var coins = new SceneObject("Coins");
        Rect(coins, goalsPanel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 150f));
        Picture("Icon", coins.Transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(110f, 110f), Art("Hud/coin"));
        Label("Text", coins.Transform, new Vector2(1f, 0.5f), new Vector2(-130f, 0f), new Vector2(240f, 90f), 64f, Color.FromBytes(255, 226, 122));
        coins.AddComponent<FadeGroup>();
        Goals.collectCoinUI = coins.AddComponent<CollectUI>();
        coins.SetActive(false);

        // Moves counter, top centre-right.
        var movesBg = Picture("MovesPanel", top, new Vector2(1f, 1f), new Vector2(-330f, -150f), new Vector2(210f, 210f), Art("Hud/moves_panel"));
        Label("MovesCaption", movesBg.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(200f, 40f), 28f, Color.FromBytes(255, 236, 170)).Value = LocalizationSystem.Get("hud_moves", "MOVES");
        var moves = Label("Moves", movesBg.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), new Vector2(190f, 110f), 84f, Color.White);
        Moves = moves.SceneObject.AddComponent<CounterUI>();
        Moves.moreMovesFx = MoreMovesTemplate;

        // Stage number, top right.
        var stageBg = Picture("StagePanel", top, new Vector2(1f, 1f), new Vector2(-110f, -150f), new Vector2(190f, 120f), Art("Hud/stage_panel"));
        stageBg.PreserveAspect = false;
        stageBg.Type = ImageType.Sliced;
        Label("StageCaption", stageBg.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(180f, 34f), 24f, Color.FromBytes(255, 236, 170)).Value = LocalizationSystem.Get("hud_stage", "STAGE");
        var stageText = Label("Stage", stageBg.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(180f, 64f), 52f, Color.White);
        StageNumber = stageText.SceneObject.AddComponent<StageIndexUI>();
        int shown = stageNumber;
        StageNumber.currentStageIndex = () => shown;

        // The shuffle label starts below the screen, slides to the middle and out at the top.
        var shuffle = Picture("ShuffleLabel", top, new Vector2(0.5f, 0.5f), new Vector2(0f, -1100f), new Vector2(600f, 220f), Art("Hud/shuffle_label"));
        Label("ShuffleText", shuffle.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 160f), 72f, Color.White).Value = LocalizationSystem.Get("hud_shuffle", "SHUFFLE!");
        Shuffle = shuffle.SceneObject.AddComponent<ShuffleLabel>();
        Shuffle.endY = 1100f;

        // The back key of a phone, for a mouse: the bottom-left corner, clear of the board (the fit keeps it so). A
        // press is the key's own press, so the back-key manager decides what it does (give up, close a popup, nothing
        // while popups animate).
        var back = Picture(BackControlName, top, Vector2.Zero, new Vector2(BackControlMargin + BackControlSize / 2f, BackControlMargin + BackControlSize / 2f),
            new Vector2(BackControlSize, BackControlSize), Art("Hud/back_button"));
        BackControl = back.SceneObject.AddComponent<Button>();
        BackControl.TargetGraphic = back;
        BackControl.PressedSprite = Art("Hud/back_button_pressed");
        BackControl.PressedColor = Color.White;
        BackControl.DisabledColor = Color.White;
        BackControl.OnClick += Lumaris.Engine.Input.InputState.RequestBackPress;
        back.SceneObject.AddComponent<DefaultSFXButton>();
        Fit.cornerReserve = new Vector2(BackControlSize + 2f * BackControlMargin, BackControlSize + 2f * BackControlMargin);

        // Goals-completed banner in the middle of the screen.
        var banner = new SceneObject("GoalsCompletedBanner");
        Rect(banner, top, new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(900f, 260f));
        var bannerBg = banner.AddComponent<Image>();
        bannerBg.Sprite = Art("Hud/shuffle_label");
        bannerBg.Color = Color.FromBytes(80, 200, 110);
        Label("BannerText", banner.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 200f), 76f, Color.White).Value = LocalizationSystem.Get("hud_goals_complete", "GOALS COMPLETE!");
        Banner = banner.AddComponent<GoalsCompletedBanner>();
        banner.SetActive(false);
    }
}

/// <summary>
/// The root of a "Match3" scene: builds the level of the current stage with the game's level services (the stage the
/// progression names, or the one the "currentStage" preference names) once the scene has started.
/// </summary>
public sealed class Match3LevelEntry : Behaviour
{
    public Match3LevelScene Level { get; private set; }

    protected override void OnStart()
    {
        int index = Lumaris.Game.PlayerStatus.GetCurrentStageIndex();
        Level = Match3LevelScene.Build(null, Match3Services.Default, index);
        if (!Level.Controller.IsLoaded) QZDebug.LogError("Match3LevelEntry: the level could not start");
    }
}

/// <summary>A banner that pops in, stays and fades, then lets the end game go on.</summary>
public sealed class GoalsCompletedBanner : Behaviour
{
    public float showTime = 1.4f;

    public void Show(Action onFinish)
    {
        SceneObject.SetActive(true);
        Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        var s = Tweens.Sequence();
        s.Append(Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack));
        s.AppendInterval(showTime);
        s.Append(Transform.TweenScale(0f, 0.25f).SetEase(Ease.InBack));
        s.OnCompleted(() =>
        {
            SceneObject.SetActive(false);
            onFinish?.Invoke();
        });
        s.Play();
        Match3ViewServices.PlaySound("sfx_ingame_vignettes_match_finish_win", true);
    }
}

/// <summary>
/// Fits the level camera to the window: the board (with its frame) as large as the width and the height under
/// the HUD allow, centred in the space left below the HUD, and the backdrop picture scaled to cover the whole
/// view. Re-fits when the window's size changes.
/// </summary>
public sealed class LevelViewFit : Behaviour
{
    /// <summary>The board with its frame, in world units.</summary>
    public Vector2 boardSize = new Vector2(VisualBoard.Width + 0.9f, VisualBoard.Height + 0.9f);
    /// <summary>The HUD's height at the top of the screen and the margin kept at the bottom, in HUD canvas units.</summary>
    public float hudHeight = 300f;
    public float bottomMargin = 40f;
    /// <summary>
    /// The HUD's bottom-left corner kept free for its control (width and height in HUD canvas units): where the board
    /// would reach into it, the board is fitted above it instead.
    /// </summary>
    public Vector2 cornerReserve;

    public SpriteRenderer Backdrop { get; set; }
    public Canvas Hud { get; set; }

    private int fittedWidth, fittedHeight;
    private Camera camera;

    protected override void OnStart() => Refit();

    protected override void OnLateUpdate()
    {
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight) Refit();
    }

    private static float FreeHeight(int h, float top, float bottom) => Math.Max(h * 0.4f, h - top - bottom);

    /// <summary>The board's rectangle on the screen in pixels (x, y of its bottom-left corner from the bottom-left, width, height).</summary>
    public System.Numerics.Vector4 BoardOnScreen { get; private set; }

    public void Refit()
    {
        camera ??= GetComponent<Camera>();
        int w = Screen.Width, h = Screen.Height;
        if (camera == null || w <= 0 || h <= 0) return;
        fittedWidth = w;
        fittedHeight = h;
        float scale = Hud != null ? Hud.ScaleFactor : h / 1920f;
        float top = hudHeight * scale;
        float free = FreeHeight(h, top, bottomMargin * scale);
        float pixelsPerUnit = Math.Min(w / boardSize.X, free / boardSize.Y);
        float cornerWidth = cornerReserve.X * scale, cornerHeight = cornerReserve.Y * scale;
        if (cornerHeight > 0f)
        {
            float boardLeft = (w - boardSize.X * pixelsPerUnit) / 2f;
            float boardBottom = h - (top + free / 2f + boardSize.Y * pixelsPerUnit / 2f);
            if (boardLeft < cornerWidth && boardBottom < cornerHeight)
            {
                free = FreeHeight(h, top, Math.Max(bottomMargin * scale, cornerHeight));
                pixelsPerUnit = Math.Min(w / boardSize.X, free / boardSize.Y);
            }
        }

        camera.OrthographicSize = h / 2f / pixelsPerUnit;
        // The board's centre (world origin) goes to the middle of the free space.
        float freeCentreFromTop = top + free / 2f;
        float boardWidth = boardSize.X * pixelsPerUnit, boardHeight = boardSize.Y * pixelsPerUnit;
        BoardOnScreen = new System.Numerics.Vector4((w - boardWidth) / 2f, h - freeCentreFromTop - boardHeight / 2f, boardWidth, boardHeight);
        float offset = (freeCentreFromTop - h / 2f) / pixelsPerUnit;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(0f, offset, p.Z);
        if (Backdrop != null && Backdrop.Sprite != null)
        {
            float viewHeight = 2f * camera.OrthographicSize, viewWidth = viewHeight * w / h;
            float aspect = Backdrop.Sprite.Width / (float)Math.Max(1, Backdrop.Sprite.Height);
            float coverHeight = Math.Max(viewHeight, viewWidth / aspect);
            Backdrop.Size = new Vector2(coverHeight * aspect, coverHeight);
            Backdrop.Transform.Position = new Vector3(0f, offset, 5f);
        }
    }
}
