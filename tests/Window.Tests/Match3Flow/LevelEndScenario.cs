using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using GameContext = Lumaris.Match3.GameContext;
using PresentationLayer = Lumaris.Presentation.CanvasLayer;

namespace Window.Tests.Match3Flow;

/// <summary>
/// In a window: from the placeholder map into a level three times, the level played on the rules engine with the
/// level flow around it: lost through the continue offer and the retry popup, abandoned through the give-up popup
/// behind the back key, and won through the win popup; each time back on "MapScene". Screenshots at every step,
/// a report line per step in report.txt.
/// </summary>
public static class LevelEndScenario
{
    public const string Name = "level-end";
    public static readonly Color LevelColour = new(0.12f, 0.18f, 0.32f);

    private enum Phase { Lose, GiveUp, Win }

    private static Phase phase;
    private static HeadlessLevel level;
    private static Match3ScreenFlowController flow;

    private sealed class Wallet : ICredits
    {
        private readonly Dictionary<string, double> values = new()
        {
            { PlayerStatus.SC_CREDIT, 0 }, { PlayerStatus.SHELLS_CREDIT, 0 }, { PlayerStatus.LIVES_CREDIT, 5 },
        };
        public event Action<string> CreditChangedEvent;
        public void ForcePersist() { }
        public IEnumerable<string> CreditKeys => values.Keys;
        public double GetCreditValue(string name) => values.TryGetValue(name, out double v) ? v : 0;
        public void AddCredits(string name, double value, string placement) => SetCredits(name, GetCreditValue(name) + value, placement);
        public void AddCredits(IReadOnlyDictionary<string, double> credits, string placement) { }
        public void SubtractCredits(string name, double value, string placement) => SetCredits(name, GetCreditValue(name) - value, placement);
        public void SubtractCredits(IReadOnlyDictionary<string, double> credits, string placement) { }
        public void SetCredits(string name, double value, string placement) { values[name] = value; CreditChangedEvent?.Invoke(name); }
        public bool ExchangeCredits(IReadOnlyDictionary<string, double> a, IReadOnlyDictionary<string, double> b, string s) => false;
        public bool PlayerHasCredits(IReadOnlyDictionary<string, double> credits) => false;
    }

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        PresentationRuntime.RegisterComponents();
        LevelFlowComponents.Register();
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        var wallet = new Wallet();
        PlayerStatus.Wallet = () => wallet;
        ProgressionController.Loader = _ => new ProgressionConfig { stages = Enumerable.Range(1, 10).Select(i => new StageConfig { name = "stage" + i }).ToList() };
        Prefs.SetInt(PlayerStatus.STAGE_INDEX_KEY, 6);
        Prefs.SetInt(PlayerStatus.TIMES_ON_LEVEL_KEY, 1);
        GameContextController.instance.SetCurrentContext(GameContext.DEFAULT, GameContext.DEFAULT);

        Scenes.Register("LevelEndBoot", 1, _ => new SceneObject("Director").AddComponent(new Director(outputDir)));
        MapPlaceholderScene.Register(2);
        Scenes.Register("Match3", 3, BuildLevel);
        Scenes.Load("LevelEndBoot");
        host.Run();
        return File.Exists(Path.Combine(outputDir, "map_after_win.png")) ? 0 : 1;
    }

    /// <summary>The level scene: a plain backdrop and a level on the rules engine with the flow around it.</summary>
    private static void BuildLevel(Scene scene)
    {
        var root = new SceneObject("Match3Root");
        var backdrop = new SceneObject("LevelBackdrop");
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().Color = LevelColour;
        backdrop.Transform.SetParent(ScreenManager.instance.GetCanvas(PresentationLayer.DEFAULT), false);
        root.AddComponent(new OwnedObject(backdrop));

        StageConfig stage = Match3Assets.LoadStage("TestResources/Test_Basic");
        stage.numberOfMoves = phase == Phase.Win ? 30 : 1;
        foreach (var goal in stage.collectGoals) goal.amount = phase == Phase.Win ? 1 : 99;

        level = new HeadlessLevel(stage, seed: 11);
        flow = LevelFlowInstaller.Install(root, level.Controller, null);
        flow.loadingTime = 0.3f;
        flow.bannerTime = 0.5f;
        level.Start();
    }

    /// <summary>Destroys an object that lives on a kept canvas together with the scene.</summary>
    private sealed class OwnedObject : Behaviour
    {
        private readonly SceneObject owned;
        public OwnedObject(SceneObject owned) => this.owned = owned;
        protected override void OnDestroyed()
        {
            if (!owned.IsDestroyed) SceneObject.Destroy(owned);
        }
    }

    private sealed class Director : Behaviour
    {
        private readonly string dir;
        private readonly List<string> report = new();
        private int frame, step, wait;
        private Action pending;

        /// <summary>A screenshot now (taken at the end of this frame), then the action two frames later.</summary>
        private void ShotThen(string name, Action action)
        {
            Shot(name);
            pending = action;
            wait = 2;
        }

        public Director(string dir) => this.dir = dir;

        protected override void OnStart() => PresentationObjects.KeepAcrossScenes(SceneObject);

        private void Shot(string name)
        {
            ScreenCapture.Capture(Path.Combine(dir, name));
            report.Add(name + " frame " + frame + " scene " + Scenes.ActiveName);
        }

        private readonly Dictionary<object, int> firstSeen = new();

        /// <summary>True once <paramref name="key"/> has held for <paramref name="frames"/> frames (animations over).</summary>
        private bool Held(object key, bool holds, int frames = 45)
        {
            if (key == null || !holds) return false;
            if (!firstSeen.TryGetValue(key, out int seen)) firstSeen[key] = seen = frame;
            return frame - seen >= frames;
        }

        private T Shown<T>(string id) where T : QZScreenBase
        {
            var screen = ScreenManager.instance.GetShownPopup<T>(id);
            return Held(screen, screen != null && screen.IsShowing && !Loading()) ? screen : null;
        }

        private static void Press(PopupBase popup, string button) =>
            popup.Body.Transform.Find(button).SceneObject.GetComponent<LevelPopupButton>().Run();

        private static bool Loading() =>
            QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
            && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;

        private bool OnMap() => Held(SceneObject.FindFirst<MapPlaceholderScene>(), MapOpen());

        private static bool MapOpen() => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !Loading();

        private bool InLevel() => Held(level, LevelOpen());

        private static bool LevelOpen() => Scenes.ActiveName == "Match3" && level != null && !Loading();

        private void Play(Phase next)
        {
            phase = next;
            level = null;
            var map = SceneObject.FindFirst<MapPlaceholderScene>();
            map.PlayButton.Click();
            // The map's Play opens the pre-level popup; its Play starts the level.
            preGamePending = true;
        }

        private bool preGamePending;

        /// <summary>Presses the pre-level popup's Play once it is shown; true while it is awaited.</summary>
        private bool AwaitPreGame()
        {
            if (!preGamePending) return false;
            var popup = Shown<Lumaris.LiveOps.PreLevelPopup>(Lumaris.LiveOps.PreGameScreenFlow.PREGAME_POPUP_ID);
            if (popup == null) return true;
            preGamePending = false;
            report.Add("preGame shown frame " + frame);
            popup.Transform.Find(Lumaris.LiveOps.PreLevelPopup.PLAY_BUTTON).SceneObject.GetComponent<Button>().Click();
            return true;
        }

        protected override void OnUpdate()
        {
            frame++;
            if (frame > 4500)
            {
                report.Add("timeout at step " + step);
                Finish();
                return;
            }
            if (wait > 0)
            {
                wait--;
                return;
            }
            if (pending != null)
            {
                Action run = pending;
                pending = null;
                run();
                return;
            }
            if (AwaitPreGame()) return;

            switch (step)
            {
                case 0:
                    Scenes.Load(MapPlaceholderScene.SCENE_NAME);
                    step++;
                    wait = 10;
                    break;
                case 1:
                    if (!OnMap()) break;
                    step++;
                    ShotThen("map.png", () => Play(Phase.Lose));
                    break;
                case 2:
                    if (!InLevel()) break;
                    level.PlayRandom(new RandomStream(3), 10);
                    report.Add("lose outcome " + level.Outcome);
                    step++;
                    break;
                case 3:
                    var offer = Shown<OutOfMovesPopUp>(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID);
                    if (offer == null) break;
                    step++;
                    ShotThen("offer.png", () => Press(offer, "CloseButton"));
                    break;
                case 4:
                    var retry = Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID);
                    if (retry == null) break;
                    step++;
                    ShotThen("retry.png", () => Press(retry, "CloseButton"));
                    break;
                case 5:
                    if (!OnMap()) break;
                    wait = 5;
                    step++;
                    break;
                case 6:
                    report.Add("lives after loss " + PlayerStatus.GetCurrentLives());
                    step++;
                    ShotThen("map_after_loss.png", () => Play(Phase.GiveUp));
                    break;
                case 7:
                    if (!InLevel()) break;
                    wait = 5;
                    step++;
                    break;
                case 8:
                    QZBackKeyManager.HandleBackKey();
                    step++;
                    break;
                case 9:
                    var giveUp = Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID);
                    if (giveUp == null) break;
                    report.Add("time scale while giving up " + GameTime.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    step++;
                    ShotThen("giveup.png", () => Press(giveUp, "GiveUpButton"));
                    break;
                case 10:
                    var retryAfterGiveUp = Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID);
                    if (retryAfterGiveUp == null) break;
                    Press(retryAfterGiveUp, "CloseButton");
                    step++;
                    break;
                case 11:
                    if (!OnMap()) break;
                    wait = 5;
                    step++;
                    break;
                case 12:
                    report.Add("time scale on the map " + GameTime.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    step++;
                    ShotThen("map_after_giveup.png", () => Play(Phase.Win));
                    break;
                case 13:
                    if (!InLevel()) break;
                    level.PlayRandom(new RandomStream(5), 30);
                    report.Add("win outcome " + level.Outcome);
                    step++;
                    break;
                case 14:
                    var win = Shown<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID);
                    if (win == null) break;
                    step++;
                    ShotThen("win.png", () =>
                    {
                        Press(win, "TapButton");
                        Press(win, "TapButton");
                    });
                    break;
                case 15:
                    if (!OnMap()) break;
                    wait = 5;
                    step++;
                    break;
                case 16:
                    report.Add("stage " + PlayerStatus.GetCurrentStageIndex() + " shells " + PlayerStatus.GetCurrentShells());
                    step++;
                    ShotThen("map_after_win.png", Finish);
                    break;
            }
        }

        private void Finish()
        {
            File.WriteAllLines(Path.Combine(dir, "report.txt"), report);
            Device.Quit();
        }
    }
}
