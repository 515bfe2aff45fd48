using System.Globalization;
using System.Numerics;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Window.Tests.Town;

namespace Window.Tests.Match3View;

/// <summary>
/// A mouse player leaves a level: the game starts from a fresh data folder, and from the map on every step is a mouse
/// press and release on a button where it is drawn (the map's stage button, Play on the pre-level popup, OK on the
/// level's How to play page, the HUD's back control, Give up, then the close button of the retry popup or of the
/// booster suggestion). Back on the map with one life less. The stage is the one that hides seahorses under the grass.
/// Screenshots: the pre-level popup, How to play, the level's HUD with the back control, the give-up popup, the popup
/// after it and the map afterwards.
/// </summary>
public static class BackControlScenario
{
    public const string Name = "back-control";
    public const int Stage = 5;
    private const int MouseId = 11;
    private const int Settle = 40;

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 20000) { WaitLimit = 3000, Describe = () => lastUnder.Length == 0 ? null : "under the mouse: " + lastUnder };
        int livesBefore = 0;

        s.Do("start the game from a fresh data folder", () => Scenes.Load(startup.FirstScene))
            .ThroughHome()
            .WaitUntil("on the map", OnMap, settleFrames: 60)
            .Do("a player past the story's first level, on the seahorse stage with full lives", () =>
            {
                // Past the first level, a lost level costs its life (the story's very first loss starts the game over).
                PlayerStatus.SetIsHUDUnlocked(true);
                Prefs.SetInt(Lumaris.Town.MissionManager.TutorialPrefsKey, (int)Lumaris.Town.MissionManager.TutorialStatus.PlayedSecondStep);
                PlayerStatus.UpdateCurrentStage(Stage);
                int missing = PlayerStatus.MAX_LIVES - PlayerStatus.GetCurrentLives();
                if (missing > 0) LivesManager.instance.IncreaseLives(missing, "QA", 0);
                livesBefore = PlayerStatus.GetCurrentLives();
                s.Value("lives-before", livesBefore);
            })
            .Wait(10);
        Click(s, "the map's stage button", () => OnMap() ? Map()?.PlayButton : null);
        s.WaitUntil("the pre-level popup shows", () => Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID) != null, settleFrames: Settle)
            .Shot("pre-level.png");
        Click(s, "Play on the pre-level popup", () =>
            Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID)?.Transform.Find(PreLevelPopup.PLAY_BUTTON)?.SceneObject.GetComponent<Button>());
        s.WaitUntil("in the level", () => Scenes.ActiveName == Match3Scene.SCENE_NAME && !HomeSteps.Loading() && Match3ScreenFlowController.instance != null, settleFrames: 30)
            .When("the stage's How to play page shows", () => Tutorial() != null, more =>
            {
                more.WaitUntil("How to play has opened", () => Tutorial() != null, settleFrames: Settle).Shot("how-to-play.png");
                Click(more, "OK on How to play", () => Tutorial()?.Body.Transform.Find("OkButton")?.SceneObject.GetComponent<Button>());
            })
            .WaitUntil("nothing over the level", () => !ScreenManager.instance.HasActiveScreen() && Level()?.BackControl is { IsInteractable: true }, settleFrames: Settle)
            .Do("note where the back control and the board are", () =>
            {
                Rect control = Level().BackControl.SceneObject.GetComponent<RectTransform>().ScreenRect;
                Vector4 board = Level().Fit.BoardOnScreen;
                s.Value("control", Format(control.X, control.Y, control.Width, control.Height));
                s.Value("board", Format(board.X, board.Y, board.Z, board.W));
                s.Verify("the back control is clear of the board", control.X + control.Width <= board.X || control.Y + control.Height <= board.Y);
                s.Verify("the back control is inside the window", control.X >= 0 && control.Y >= 0
                    && control.X + control.Width <= Screen.Width && control.Y + control.Height <= Screen.Height);
                s.Value("treasure-goal-icon", Level().Goals.TreasureWidget?.image?.Sprite?.Name ?? "none");
            })
            .Shot("level-hud.png");
        Click(s, "the back control", () => Level()?.BackControl);
        s.WaitUntil("the give-up popup shows", () => Shown<QZScreenBase>(Match3ScreenFlowController.GIVEUP_POPUP_ID) != null, settleFrames: Settle)
            .Check("the level stands still behind it", () => GameTime.TimeScale == 0f)
            .Shot("give-up.png");
        Click(s, "Give up", () => Shown<QZScreenBase>(Match3ScreenFlowController.GIVEUP_POPUP_ID)?.Transform.Find("Body/GiveUpButton")?.SceneObject.GetComponent<Button>());
        s.WaitUntil("the retry popup or the booster suggestion shows", () => Retry() != null || Suggestion() != null, settleFrames: Settle)
            .Shot("after-give-up.png")
            .When("the booster suggestion shows", () => Suggestion() != null,
                more =>
                {
                    Click(more, "close the booster suggestion", () => CloseButton(Suggestion()));
                    more.WaitUntil("the retry popup shows", () => Retry() != null, settleFrames: Settle);
                });
        Click(s, "close the retry popup", () => CloseButton(Retry()));
        s.WaitUntil("back on the map", OnMap, settleFrames: 60)
            .Do("count the lives", () => s.Value("lives-after", PlayerStatus.GetCurrentLives()))
            .Check("one life less", () => PlayerStatus.GetCurrentLives() == livesBefore - 1)
            .Shot("map-after.png");
        return s.Run(host, "BackControlBoot", buildIndex: 52);
    }

    /// <summary>
    /// A mouse click as a player makes it: wait until the button takes input and is what is drawn at its centre
    /// (nothing over it), then the button goes down and up there.
    /// </summary>
    private static void Click(Scenario s, string what, Func<Button> button)
    {
        Vector2 at = default;
        s.WaitUntil(what + ": the button is there under the mouse", () => button() is { IsInteractable: true } b && UnderMouse(b, out at), settleFrames: 5)
            .Do(what + ": press", () => Gestures.PointerDown(MouseId, at, GameTime.RealTimeSinceStartup, isMouse: true))
            .Wait(3)
            .Do(what + ": release", () => Gestures.PointerUp(MouseId, at, GameTime.RealTimeSinceStartup))
            .Wait(2);
    }

    private static string lastUnder = "";

    /// <summary>A point of the button where it is what the mouse would hit (its centre when nothing covers it).</summary>
    private static bool UnderMouse(Button button, out Vector2 point)
    {
        Rect r = button.SceneObject.GetComponent<RectTransform>().ScreenRect;
        point = default;
        string first = null;
        for (int i = 0; i < 25; i++)
        {
            // The centre first, then a grid over the inner part of the button.
            float fx = i == 0 ? 0.5f : 0.2f + 0.15f * ((i - 1) % 5), fy = i == 0 ? 0.5f : 0.2f + 0.15f * ((i - 1) / 5 % 5);
            var at = new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
            SceneObject hit = Gestures.HitTest(at, out _);
            first ??= (hit?.Name ?? "nothing") + " at " + at.X.ToString("0", CultureInfo.InvariantCulture) + "," + at.Y.ToString("0", CultureInfo.InvariantCulture);
            for (Transform t = hit?.Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject != button.SceneObject) continue;
                point = at;
                lastUnder = "";
                return true;
            }
        }

        lastUnder = first + " for " + button.SceneObject.Name;
        return false;
    }

    private static string Format(params float[] values) => string.Join(" ", values.Select(v => v.ToString("0.#", CultureInfo.InvariantCulture)));

    private static Button CloseButton(QZScreenBase popup) => popup?.Transform.Find("Body/CloseButton")?.SceneObject.GetComponent<Button>();

    private static MapPlaceholderScene Map() => SceneObject.FindFirst<MapPlaceholderScene>();

    private static Match3LevelScene Level() => SceneObject.FindFirst<Match3Scene>()?.Level;

    private static bool OnMap() =>
        Map() != null && Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !HomeSteps.Loading() && !ScreenManager.instance.HasActiveScreen();

    private static T Shown<T>(string id) where T : QZScreenBase
    {
        if (!ScreenManager.Exists) return null;
        T screen = ScreenManager.instance.GetShownPopup<T>(id);
        return screen != null && screen.IsShowing && !HomeSteps.Loading() ? screen : null;
    }

    private static Match3TutorialPopup Tutorial() => Shown<Match3TutorialPopup>(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID);

    private static QZScreenBase Retry() => Shown<QZScreenBase>(Match3ScreenFlowController.GAMEOVER_POPUP_ID);

    private static QZScreenBase Suggestion() => Shown<QZScreenBase>(Match3ScreenFlowController.SUGGESTION_POPUP_ID);
}
