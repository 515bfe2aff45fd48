/*
 * Shows a running narrative and reports back when each step is over. Create builds the hidden
 * object tree once, Begin switches it on, and End destroys the portraits and switches it off
 * again. In between, a step that takes time (line, wait, card, cut-scene fade, name entry) leaves
 * its callback in a field of its own, and a non-null field means the narrative is waiting on that
 * step. OnUpdate, a tap or FinishPending later hands the field to Finish, which clears it and
 * calls it; the menu does the same through Choose. Portrait orders call back at once while their
 * fades run on.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Skeletal;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// The narrative on the town map's screen: cut scenes at the back, the stage with the portraits at its named
/// positions, the say dialog with a left and a right name box at the bottom, the menu's option buttons, the skip
/// button of a skippable narrative and the new-day card. A tap anywhere finishes the line being written, the next
/// tap ends it. Built on the default canvas above the map HUD, below the popups (the name popup shows over it).
/// </summary>
public class NarrativeScreen : Behaviour, INarrativeView
{
    public const string ROOT_NAME = "NarrativeScreen";
    public const string SKIP_LOCALE_KEY = "narrative_skip";
    public const string DAY_TITLE_KEY = "chapter_{0}_day_{1}_title";
    public const string DAY_CARD_KEY = "narrative_new_day";
    public const string CHAPTER_CARD_KEY = "narrative_new_chapter";
    public const string TAP_SOUND = "sfx_map_text_character";
    public const string NEW_DAY_SOUND = "sfx_task_vignettes_day_cha_new";
    public const string NEW_DAY_END_SOUND = "sfx_task_vignettes_day_cha_end";

    /// <summary>Characters written per second.</summary>
    public const float TYPE_SPEED = 45f;

    /// <summary>The new-day card takes taps after this long and closes by itself after <see cref="CARD_SECONDS"/>.</summary>
    public const float CARD_TAP_DELAY = 0.6f;
    public const float CARD_SECONDS = 4f;
    /// <summary>
    /// The chapter card ignores taps, because NewChapter passes tapToClose as false, so it closes
    /// after this time or through FinishPending.
    /// </summary>
    public const float CHAPTER_SECONDS = 2.5f;

    /// <summary>
    /// Anchors are fractions of the stage, so x = -0.3 and x = 1.3 put a spot's centre beyond the
    /// left and right edges. The Left entry must stay: a position that has no entry here falls back
    /// to it, and that lookup throws if Left is missing.
    /// </summary>
    private static readonly (StagePosition position, Vector2 anchor)[] StagePositions =
    {
        (StagePosition.Left, new Vector2(0.25f, 0.36f)),
        (StagePosition.Right, new Vector2(0.75f, 0.36f)),
        (StagePosition.Middle, new Vector2(0.5f, 0.36f)),
        (StagePosition.OffscreenLeft, new Vector2(-0.3f, 0.36f)),
        (StagePosition.OffscreenRight, new Vector2(1.3f, 0.36f)),
    };

    private SceneObject cutSceneBack;
    private Image cutSceneImage;
    /// <summary>
    /// Holds the previous cut scene's picture while the new one comes in, so the two can
    /// cross-fade.
    /// </summary>
    private Image cutSceneFadeOut;
    private SceneObject stage;
    /// <summary>
    /// Keyed by reference, so two characters that compare as equal still get separate images.
    /// Hiding a portrait only deactivates its image; the entry stays for the next show until End
    /// destroys it.
    /// </summary>
    private readonly Dictionary<LiveCharacter, Image> portraits = new Dictionary<LiveCharacter, Image>(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Characters that got a rig on the stage since the last End. Hiding one leaves it in the set
    /// with a null PortraitObject, so loops over the set have to check for that.
    /// </summary>
    private readonly HashSet<LiveCharacter> skeletal = new HashSet<LiveCharacter>(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<StagePosition, SceneObject> positionObjects = new Dictionary<StagePosition, SceneObject>();
    private Button tapCatcher;
    private SceneObject sayDialog;
    private Text sayText;
    public SceneObject nameObjLeft;
    public Text nameTextLeft;
    public SceneObject nameObjRight;
    public Text nameTextRight;
    private SceneObject continueMark;
    private SceneObject menu;
    private readonly List<Button> menuButtons = new List<Button>();
    private Button skipButton;
    private SceneObject card;
    private Text cardTitle;
    private Text cardSubtitle;
    private Image cardPortrait;
    private SkeletonGraphic cardSkeleton;

    /// <summary>
    /// Kept after a line is done, because a following line with extendPrevious is appended to it;
    /// End empties it.
    /// </summary>
    private string fullText = "";
    /// <summary>
    /// Characters written so far, as a fraction so that short frames add up: at 45 per second and
    /// 60 frames per second a frame adds 0.75, giving 0.75 (none shown), then 1.5 (one shown).
    /// </summary>
    private float typed;
    /// <summary>
    /// The count last put into sayText; -1 matches no real count, so the next ShowTyped writes the
    /// text even when it is empty.
    /// </summary>
    private int shownCharacters = -1;
    /// <summary>
    /// Set from Say until the line is ended, while it is being typed as well as afterwards; typed
    /// tells the two phases apart.
    /// </summary>
    private Action lineDone;
    private Action waitDone;
    private float waitLeft;
    private Action cardDone;
    private float cardTime;
    private float cardLength;
    private bool cardTapToClose;
    private Action cutSceneDone;
    /// <summary>
    /// Seconds the current fade has run; the fade is over once this reaches cutSceneFadeLength.
    /// </summary>
    private float cutSceneFade;
    private float cutSceneFadeLength;
    private Action<int> menuChosen;
    private Action nameDone;
    private QZScreenBase namePopup;

    /// <summary>Lines show whole at once instead of being typed out (the translation pictures).</summary>
    public bool TypeInstantly { get; set; }

    /// <summary>The new-day card stays until <see cref="FinishPending"/> closes it instead of closing by itself.</summary>
    public bool HoldCards { get; set; }

    /// <summary>The text the say dialog writes in full (for checks), and whether it is fully written.</summary>
    public string FullText => fullText;

    public bool IsWriting => lineDone != null && typed < fullText.Length;

    /// <summary>
    /// Also true while the line is still being typed; combine it with IsWriting to know whether a
    /// tap would complete the line or end it.
    /// </summary>
    public bool IsWaitingForTap => lineDone != null;

    public bool IsCardShown => card != null && card.ActiveSelf;

    /// <summary>The new-day card's character: its picture and its rig (each inactive when not shown).</summary>
    public Image CardPortrait => cardPortrait;

    public SkeletonGraphic CardSkeleton => cardSkeleton;

    public bool IsMenuShown => menu != null && menu.ActiveSelf;

    public bool IsCutSceneShown => cutSceneBack != null && cutSceneBack.ActiveSelf;

    public Button SkipButton => skipButton;

    /// <summary>The say dialog's rectangle while it is shown, or null.</summary>
    public RectTransform ShownSayDialog => sayDialog != null && sayDialog.ActiveInHierarchy ? sayDialog.GetComponent<RectTransform>() : null;

    /// <summary>
    /// Holds the four buttons made in Build, including those inactive for the current menu.
    /// </summary>
    public IReadOnlyList<Button> MenuButtons => menuButtons;

    public Text SayText => sayText;

    /// <summary>The shown name box's text (left or right), or null.</summary>
    public Text ShownName => nameObjRight != null && nameObjRight.ActiveSelf ? nameTextRight : nameObjLeft != null && nameObjLeft.ActiveSelf ? nameTextLeft : null;

    /// <summary>The portrait image of the live character on the stage, or null.</summary>
    public Image PortraitOf(LiveCharacter character) => character != null && portraits.TryGetValue(character, out Image i) && i.SceneObject.ActiveSelf ? i : null;

    /// <summary>The skeletal portrait view of the live character on the stage, or null.</summary>
    public SkeletonGraphic SkeletalPortraitOf(LiveCharacter character) =>
        character?.PortraitObject != null && !character.PortraitObject.IsDestroyed && character.SkeletonGraphic != null && !character.SkeletonGraphic.IsDestroyed ? character.SkeletonGraphic : null;

    /// <summary>Makes the screen under the given canvas (hidden until a narrative plays).</summary>
    public static NarrativeScreen Create(Transform canvas)
    {
        var root = new SceneObject(ROOT_NAME);
        if (canvas != null) root.Transform.SetParent(canvas, false);
        var rect = root.AddComponent<RectTransform>();
        // Anchors from zero to one with no size delta stretch the root over its whole parent,
        // whatever the canvas size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddComponent<FadeGroup>();
        NarrativeScreen screen = root.AddComponent<NarrativeScreen>();
        // Build fills the fields that OnUpdate and the view methods read without a null check, so
        // it has to run before the screen is switched on or handed out.
        screen.Build();
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Builds the parts from back to front: later children of the root lie over earlier ones, so
    /// moving a block changes what covers what and what receives a tap. The name boxes, text and
    /// mark are children of the say dialog and hide with it.
    /// </summary>
    private void Build()
    {
        SceneObject root = SceneObject;

        // Cut scenes: a backdrop in the picture's colour, the picture kept in proportion, the previous one fading out.
        cutSceneBack = GameUi.Stretch(root, "CutScene");
        GameUi.Picture(cutSceneBack, null, Color.Black).RaycastTarget = false;
        SceneObject fading = GameUi.Stretch(cutSceneBack, "Previous");
        cutSceneFadeOut = GameUi.Picture(fading, null, Color.White);
        cutSceneFadeOut.PreserveAspect = true;
        cutSceneFadeOut.RaycastTarget = false;
        SceneObject picture = GameUi.Stretch(cutSceneBack, "Picture");
        cutSceneImage = GameUi.Picture(picture, null, Color.White);
        cutSceneImage.PreserveAspect = true;
        cutSceneImage.RaycastTarget = false;
        cutSceneBack.SetActive(false);

        // A tap anywhere goes on with the line.
        SceneObject catcher = GameUi.Stretch(root, "TapCatcher");
        Image catcherImage = GameUi.Picture(catcher, null, new Color(0f, 0f, 0f, 0f));
        tapCatcher = catcher.AddComponent<Button>();
        // A light veil over the map keeps the eye on the narrative.
        KeepColour(tapCatcher, catcherImage, new Color(0.02f, 0.06f, 0.14f, 0.3f));
        tapCatcher.OnClick += Tap;

        // The stage: one object per position, named after the position.
        stage = GameUi.Stretch(root, "Stage");
        foreach (var (position, anchor) in StagePositions)
        {
            SceneObject spot = GameUi.At(stage, position.ToString(), anchor, 560f, 560f);
            positionObjects[position] = spot;
        }

        // The say dialog: the framed paper with the line, a name box on each side, the "go on" mark.
        sayDialog = GameUi.Rect(root, "SayDialog", new Vector2(0.04f, 0.025f), new Vector2(0.96f, 0.2f), Vector2.Zero);
        UiStyle.StyleFrame(GameUi.Picture(sayDialog, null, GameUi.Paper));
        // The dialog lies over the tap catcher. Its pictures and texts take no raycasts, otherwise
        // a tap on the paper would stop there and not reach Tap.
        sayDialog.GetComponent<Image>().RaycastTarget = false;
        SceneObject textBox = GameUi.Rect(sayDialog, "Text", Vector2.Zero, Vector2.One, new Vector2(-110f, -90f), new Vector2(0f, -6f));
        sayText = textBox.AddComponent<Text>();
        sayText.FontSize = 50f;
        sayText.Color = UiStyle.Ink;
        sayText.Wrap = true;
        sayText.BestFit = true;
        sayText.MinFontSize = 30f;
        sayText.Alignment = TextAnchor.UpperLeft;
        sayText.RaycastTarget = false;
        (nameObjLeft, nameTextLeft) = NameBox("NameLeft", new Vector2(0.04f, 1f), new Vector2(0.48f, 1f));
        (nameObjRight, nameTextRight) = NameBox("NameRight", new Vector2(0.52f, 1f), new Vector2(0.96f, 1f));
        continueMark = GameUi.At(sayDialog, "Continue", new Vector2(0.955f, 0.16f), 56f, 56f);
        GameUi.Picture(continueMark, GameUi.Art(UiStyle.IconPlay), Color.White).RaycastTarget = false;
        continueMark.GetComponent<Image>().PreserveAspect = true;
        sayDialog.SetActive(false);

        // The menu: up to four option buttons above the say dialog.
        menu = GameUi.Rect(root, "Menu", new Vector2(0.1f, 0.24f), new Vector2(0.9f, 0.56f), Vector2.Zero);
        for (int i = 0; i < 4; i++)
        {
            // A for loop has one variable for all its rounds, so the handler needs its own copy;
            // with i itself, each button would call Choose(4).
            int option = i;
            // The vertical offsets run 240, 75, -90 and -255, a step of 165 for buttons 140 high,
            // which leaves 25 between neighbours.
            Button button = GameUi.Button(menu, "Option" + i, "green", null, "", 820f, 140f, 0f, 240f - i * 165f);
            button.OnClick += () => Choose(option);
            menuButtons.Add(button);
        }

        menu.SetActive(false);

        // The skip button of a skippable narrative (the introduction), top right.
        skipButton = GameUi.Button(root, "SkipButton", "grey", SKIP_LOCALE_KEY, "Skip", 260f, 110f, 0f, 0f);
        RectTransform skipRect = skipButton.SceneObject.GetComponent<RectTransform>();
        // Both anchors sit in the top right corner, so the position below is an offset from that
        // corner and the button stays there at any screen size.
        skipRect.AnchorMin = skipRect.AnchorMax = new Vector2(1f, 1f);
        skipRect.AnchoredPosition = new Vector2(-170f, -120f);
        // Skipping goes through the DialogManager, which runs the narrative; the button itself
        // ends no pending step of this screen.
        skipButton.OnClick += () => DialogManager.Instance.SkipCurrent();
        skipButton.SceneObject.SetActive(false);

        // The new-day and chapter card.
        card = GameUi.Stretch(root, "NewDayCard");
        Image dim = GameUi.Picture(card, null, new Color(0.05f, 0.12f, 0.25f, 0.82f));
        Button cardButton = card.AddComponent<Button>();
        KeepColour(cardButton, dim, new Color(0.05f, 0.12f, 0.25f, 0.82f));
        // The card covers the screen and takes its own taps, so a tap on it does not also move on
        // a line waiting beneath.
        cardButton.OnClick += TapCard;
        SceneObject panel = GameUi.Centered(card, "Panel", 900f, 760f, 0f, 60f);
        UiStyle.StyleFrame(GameUi.Picture(panel, null, GameUi.Paper));
        panel.GetComponent<Image>().RaycastTarget = false;
        SceneObject ribbon = GameUi.At(panel, "Ribbon", new Vector2(0.5f, 1f), 760f, 150f, 0f, -10f);
        GameUi.Picture(ribbon, GameUi.Art(UiStyle.Ribbon), null, sliced: true).RaycastTarget = false;
        cardTitle = GameUi.Label(ribbon, "Title", null, "", 64f, Color.White, 640f, 110f, 0f, 8f);
        UiStyle.StyleDisplayText(cardTitle, true);
        SceneObject portraitSpot = GameUi.Centered(panel, "Portrait", 380f, 380f, 0f, 40f);
        cardPortrait = GameUi.Picture(portraitSpot, null, Color.White);
        SceneObject rigSpot = GameUi.Stretch(portraitSpot, "Skeletal");
        cardSkeleton = rigSpot.AddComponent<SkeletonGraphic>();
        cardSkeleton.RaycastTarget = false;
        rigSpot.SetActive(false);
        cardPortrait.PreserveAspect = true;
        cardPortrait.RaycastTarget = false;
        cardSubtitle = GameUi.Label(panel, "Subtitle", null, "", 54f, UiStyle.Ink, 800f, 130f, 0f, -270f);
        UiStyle.StyleDisplayText(cardSubtitle, false);
        card.SetActive(false);
    }

    /// <summary>A full-screen button keeps its picture's colour (a button tints its picture by its state otherwise).</summary>
    private static void KeepColour(Button button, Image image, Color colour)
    {
        button.TargetGraphic = image;
        button.NormalColor = colour;
        button.PressedColor = colour;
        button.DisabledColor = colour;
        image.Color = colour;
    }

    /// <summary>
    /// Makes one hidden name ribbon on the top edge of the say dialog (both callers pass y = 1 for
    /// the minimum and maximum anchor). The dialog must already exist, and SetNameContainerToShow
    /// later picks which box is visible.
    /// </summary>
    private (SceneObject box, Text text) NameBox(string name, Vector2 min, Vector2 max)
    {
        SceneObject box = GameUi.Rect(sayDialog, name, min, max, new Vector2(0f, 96f), new Vector2(0f, 20f));
        GameUi.Picture(box, GameUi.Art(UiStyle.Ribbon), null, sliced: true).RaycastTarget = false;
        var text = GameUi.Label(box, "Name", null, "", 46f, Color.White, 360f, 80f, 0f, 4f);
        UiStyle.StyleDisplayText(text, true);
        box.SetActive(false);
        return (box, text);
    }

    // ---- INarrativeView ----

    public void Begin(NarrativeRun run)
    {
        SceneObject.SetActive(true);
        // Puts the screen above whatever was added to the same canvas since it was created or last
        // begun.
        SceneObject.Transform.SetAsLastSibling();
        // Only a flowchart that names a skip block gets the button; a null run or an empty name
        // hides it.
        skipButton.SceneObject.SetActive(!string.IsNullOrEmpty(run?.Flowchart.skipBlock));
        sayDialog.SetActive(false);
        menu.SetActive(false);
        card.SetActive(false);
    }

    /// <summary>
    /// Starts a line: sets both name boxes, lights the speaker, then either hands the text to
    /// OnUpdate for typing or shows it whole. The callback is kept until a tap or FinishPending
    /// ends the line, unless the command does not wait for a click.
    /// </summary>
    public void Say(SayLine line, Action done)
    {
        menu.SetActive(false);
        sayDialog.SetActive(true);
        string name = line.Character?.DisplayName ?? "";
        Color colour = ParseColour(line.Character?.Template.nameColor);
        nameTextLeft.Value = name;
        nameTextRight.Value = name;
        nameObjLeft.GetComponent<Image>().Color = colour;
        nameObjRight.GetComponent<Image>().Color = colour;
        // A line without a character, or with one whose name is empty, shows no name box. Both
        // boxes already hold the same name and colour, so only the choice of side is left.
        SetNameContainerToShow(line.Character == null || string.IsNullOrEmpty(name) ? (StagePosition?)null : line.NameOnRight ? StagePosition.Right : StagePosition.Left);
        // The speaker stands in full light, the others dimmed.
        foreach (var pair in portraits) SetDimmed(pair.Key, !ReferenceEquals(pair.Key, line.Character));
        foreach (LiveCharacter character in skeletal)
        {
            // A hidden character stays in the set without a portrait object; passing it on would
            // make SetDimmed log a missing portrait.
            if (character.PortraitObject != null) SetDimmed(character, !ReferenceEquals(character, line.Character));
        }

        // An extending line keeps the typed count, so writing goes on where the last one stopped:
        // "Hello" fully written plus " there" continues from 5 to 11 instead of starting again at
        // 0.
        bool extend = line.Command?.extendPrevious == true;
        fullText = extend ? fullText + line.Text : line.Text ?? "";
        typed = extend ? typed : 0f;
        shownCharacters = -1;
        lineDone = done;
        // A line without a command counts as one that waits for a click, so it is typed out as
        // usual. A command that does not wait shows its text whole at once, since nobody gets the
        // chance to finish it by tapping.
        if (TypeInstantly || (line.Command != null && !line.Command.waitForClick))
        {
            typed = fullText.Length;
        }

        ShowTyped();
        if (line.Command != null && !line.Command.waitForClick)
        {
            // Stays the last step: the callback may start the next command straight away, and that
            // command can call back into this screen and replace the state set above.
            Finish(ref lineDone);
        }
    }

    /// <summary>Shows the right name box for a portrait at Right or OffscreenRight, the left one otherwise; none without a speaker.</summary>
    public void SetNameContainerToShow(StagePosition? position)
    {
        // A null position matches neither pattern, so right is false and both boxes go off below.
        bool right = position is StagePosition.Right or StagePosition.OffscreenRight;
        nameObjRight.SetActive(position != null && right);
        nameObjLeft.SetActive(position != null && !right);
    }

    /// <summary>The colour of a dimmed portrait (a listener's while another character speaks).</summary>
    public static readonly Color DimmedColor = new Color(0.5f, 0.5f, 0.5f, 1f);

    public const string SKELETON_GRAPHIC_MISSING = "skeleton graphic not found, please select other portait option";
    public const string UNKNOWN_PORTRAIT_TYPE = "Unknown portrait type";

    /// <summary>Seconds a fading skeletal portrait takes to come in.</summary>
    public const float SKELETAL_SHOW_SECONDS = 1f;

    /// <summary>
    /// Both branches call done before they return, so the narrative does not wait for a portrait's
    /// fade and may start a line while it is still running.
    /// </summary>
    public void Portrait(PortraitOrder order, Action done)
    {
        if (order.Command.display == PortraitDisplay.Hide) Hide(order, done);
        else Show(order, done);
    }

    /// <summary>Shows a portrait by its kind: a picture, a skeletal portrait, or nothing.</summary>
    public void Show(PortraitOrder order, Action done)
    {
        switch (order.PortraitType)
        {
            case PortraitType.Sprite:
                ShowSpritePortrait(order);
                break;
            case PortraitType.Skeletal:
                ShowSkeletalPortrait(order);
                break;
            default:
                // For a kind that is neither picture nor rig, the character's picture is made if
                // need be and then hidden; a rig on the stage is left as it is.
                SpritePortrait(order.Character).SceneObject.SetActive(false);
                break;
        }

        done?.Invoke();
    }

    /// <summary>Hides a portrait by its kind; the command goes on in every case.</summary>
    public void Hide(PortraitOrder order, Action done)
    {
        switch (order.PortraitType)
        {
            case PortraitType.Sprite:
                SpritePortrait(order.Character).SceneObject.SetActive(false);
                break;
            case PortraitType.Skeletal:
                HideSkeletalPortrait(order);
                break;
        }

        done?.Invoke();
    }

    /// <summary>Makes a character's portrait by its kind, fading in; nothing for a character without one.</summary>
    public void CreatePortraitObject(LiveCharacter character, float fadeDuration)
    {
        float duration = fadeDuration > 0f ? fadeDuration : float.Epsilon;
        switch (character.portraitType)
        {
            case PortraitType.Sprite:
            {
                Image image = SpritePortrait(character);
                image.Color = new Color(1f, 1f, 1f, 0f);
                // Entering the image at 0 starts its fade: StepFades raises its alpha each frame
                // and removes the entry at 1. Entering it again restarts the fade from
                // transparent.
                fades[image] = 0f;
                break;
            }
            case PortraitType.Skeletal:
                CreateSkeletalPortraitObject(character, duration);
                break;
        }
    }

    /// <summary>Keeps the character's skeletal view as its portrait and fades it to opaque white.</summary>
    public void CreateSkeletalPortraitObject(LiveCharacter character, float duration)
    {
        SkeletonGraphic graphic = character.SkeletonGraphic;
        if (graphic == null || graphic.IsDestroyed) return;
        graphic.Color = new Color(1f, 1f, 1f, 0f);
        GetAlphaSkeletonGraphicAnimation(graphic, Color.White, SKELETAL_SHOW_SECONDS).Play();
    }

    /// <summary>
    /// The skeletal portrait object of the order's character: the one on the stage when <paramref name="reuseObject"/>
    /// and there is one, else a new one from the character's rig. It is placed at the target position and faces
    /// the character's way.
    /// </summary>
    public SceneObject SetupPortrait(PortraitOrder order, bool reuseObject)
    {
        LiveCharacter character = order.Character;
        if (!positionObjects.TryGetValue(order.Command.toPosition, out SceneObject spot)) spot = positionObjects[StagePosition.Left];
        // An object that was destroyed counts as none, so a new one is made even when reuse is
        // asked for.
        SceneObject obj = reuseObject && character.PortraitObject != null && !character.PortraitObject.IsDestroyed ? character.PortraitObject : null;
        bool made = false;
        if (obj == null)
        {
            obj = new SceneObject("Portrait_" + (character.Key ?? "character") + "_Skeletal");
            var rect = obj.AddComponent<RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            // Without rig data the object is still made and stored but carries no view; the search
            // for one further down then fails and logs the error.
            if (order.PortraitTemplate != null)
            {
                var view = obj.AddComponent<SkeletonGraphic>();
                view.RaycastTarget = false;
                view.Scale = character.Template.skeletonScale;
                view.SkeletonData = order.PortraitTemplate;
                PreloadParts(order.PortraitTemplate);
            }

            character.PortraitObject = obj;
            made = true;
        }

        // Passing false keeps the local rectangle, so the portrait fills its new spot instead of
        // holding its old place on screen. This is also how a reused portrait moves from one
        // position to another.
        obj.Transform.SetParent(spot.Transform, false);
        if (order.PortraitType == PortraitType.Skeletal)
        {
            SkeletonGraphic graphic = obj.GetComponentInChildren<SkeletonGraphic>();
            if (graphic == null) QZDebug.LogError("NarrativeScreen: the skeleton graphic of " + character.Key + " is missing", source: nameof(NarrativeScreen));
            else
            {
                character.SkeletonGraphic = graphic;
                // Only a new view gets a starting animation and is initialised. A reused one keeps
                // its running rig, and ShowSkeletalPortrait changes its animation.
                if (made)
                {
                    graphic.StartingAnimation = order.SkeletalAnimation;
                    graphic.Initialize();
                }
            }
        }

        Face(order, obj.Transform);
        return obj;
    }

    /// <summary>Pictures and rigs face their character's way; one standing on the other side is mirrored.</summary>
    private static void Face(PortraitOrder order, Transform placed)
    {
        LiveCharacter character = order.Character;
        if (order.PortraitType is not (PortraitType.Sprite or PortraitType.Skeletal))
        {
            QZDebug.LogError(UNKNOWN_PORTRAIT_TYPE, source: nameof(NarrativeScreen));
            return;
        }

        bool facesLeft = character.Template.portraitsFace == StagePosition.Left;
        bool standsRight = order.Command.toPosition is StagePosition.Right or StagePosition.OffscreenRight;
        // Equal values mean no mirroring. A character drawn facing right (false) who stands on the
        // left (false) keeps scale 1; one drawn facing left (true) on the left (false) gets -1 and
        // so looks towards the middle. Middle counts as the left side here.
        placed.LocalScale = new Vector3(facesLeft == standsRight ? 1f : -1f, 1f, 1f);
    }

    public void ShowSkeletalPortrait(PortraitOrder order)
    {
        LiveCharacter character = order.Character;
        // Has to be read before SetupPortrait, which stores a new object on the character and
        // would make each portrait look like an old one.
        bool fresh = character.PortraitObject == null || character.PortraitObject.IsDestroyed;
        SceneObject obj = SetupPortrait(order, true);
        SkeletonGraphic graphic = obj.GetComponentInChildren<SkeletonGraphic>();
        if (graphic == null)
        {
            QZDebug.LogError(SKELETON_GRAPHIC_MISSING, source: nameof(NarrativeScreen));
            character.OnStage = false;
            return;
        }

        character.SkeletonGraphic = graphic;
        skeletal.Add(character);
        // Runs on track 0 in a loop; an order without an animation name leaves the current one
        // playing.
        if (!string.IsNullOrEmpty(order.SkeletalAnimation)) graphic.AnimationState.SetAnimation(0, order.SkeletalAnimation, true);
        graphic.Pose();
        character.SkeletalAnimation = order.SkeletalAnimation;
        character.Dimmed = false;
        // Only a portrait that was not on the stage fades in. One already there goes straight to
        // full light, which matches the Dimmed flag cleared above.
        if (fresh) CreatePortraitObject(character, order.FadeDuration);
        else graphic.Color = Color.White;
        character.OnStage = true;
    }

    public void HideSkeletalPortrait(PortraitOrder order)
    {
        LiveCharacter character = order.Character;
        SceneObject obj = character.PortraitObject;
        SkeletonGraphic graphic = character.SkeletonGraphic;
        // Cleared before the fade starts, so Say no longer dims this character and the next show
        // finds no object to reuse. The locals keep the old object and view for the fade.
        character.PortraitObject = null;
        character.OnStage = false;
        if (obj == null || obj.IsDestroyed) return;
        // A duration of zero or less becomes the smallest positive float, so the fade still has a
        // length above zero but is over practically at once.
        float duration = order.FadeDuration > 0f ? order.FadeDuration : float.Epsilon;
        if (graphic == null || graphic.IsDestroyed)
        {
            SceneObject.Destroy(obj);
            return;
        }

        // The portrait fades out, then goes; a new show in the meantime makes a new one.
        graphic.KillTweens();
        var fade = GetAlphaSkeletonGraphicAnimation(graphic, new Color(1f, 1f, 1f, 0f), duration);
        fade.OnComplete += () =>
        {
            // The object can be destroyed by other means while the fade runs, so this is checked
            // again when it ends.
            if (!obj.IsDestroyed) SceneObject.Destroy(obj);
        };
        fade.Play();
    }

    /// <summary>A tween of a skeletal view's colour to a colour (the default ease); it leaves a destroyed view alone.</summary>
    public static Tween GetAlphaSkeletonGraphicAnimation(SkeletonGraphic graphic, Color target, float duration) =>
        Tweens.To(() => graphic.Color, v =>
        {
            if (!graphic.IsDestroyed) graphic.Color = v;
        }, target, duration).SetTarget(graphic);

    private static void PreloadParts(SkeletonData data)
    {
        // Map art is registered on first use; the window backend looks parts up by name.
        foreach (string part in data.PartNames()) MapArt.Get(part);
    }

    private Image SpritePortrait(LiveCharacter character)
    {
        // Returns the character's cached image, or makes one when there is none or it was
        // destroyed. A new image has no sprite and no parent yet; ShowSpritePortrait supplies
        // both.
        if (portraits.TryGetValue(character, out Image image) && !image.IsDestroyed) return image;
        var obj = new SceneObject("Portrait_" + (character.Key ?? "character"));
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        image = obj.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        portraits[character] = image;
        return image;
    }

    private void ShowSpritePortrait(PortraitOrder order)
    {
        LiveCharacter character = order.Character;
        Image image = SpritePortrait(character);
        image.Sprite = PortraitSprite(order.Portrait);
        // The spot comes from the character's Position, while Face reads the command's toPosition,
        // so Position must be up to date before the order arrives here.
        if (!positionObjects.TryGetValue(character.Position, out SceneObject spot)) spot = positionObjects[StagePosition.Left];
        image.Transform.SetParent(spot.Transform, false);
        // A portrait whose sprite was not found is hidden instead of being drawn as a blank
        // rectangle.
        image.SceneObject.SetActive(image.Sprite != null);
        Face(order, image.Transform);
        character.Dimmed = false;
        CreatePortraitObject(character, order.FadeDuration);
    }

    /// <summary>
    /// Progress from 0 to 1 of each picture portrait that is fading in; an image without an entry
    /// is not fading.
    /// </summary>
    private readonly Dictionary<Image, float> fades = new Dictionary<Image, float>(ReferenceEqualityComparer.Instance);

    /// <summary>A speaker's portrait in full light, the others dimmed.</summary>
    public void SetDimmed(LiveCharacter character, bool dimmed)
    {
        // An unchanged state returns early, so a character who speaks several lines in a row does
        // not restart the colour tween with each line.
        if (character == null || character.Dimmed == dimmed) return;
        character.Dimmed = dimmed;
        Color target = dimmed ? DimmedColor : Color.White;
        if (character.portraitType == PortraitType.Skeletal)
        {
            float duration = PortraitOrder.FADE_DURATION > 0f ? PortraitOrder.FADE_DURATION : float.Epsilon;
            if (character.PortraitObject == null || character.PortraitObject.IsDestroyed)
            {
                QZDebug.LogError("NarrativeScreen: the portrait object of " + character.Key + " is missing", source: nameof(NarrativeScreen));
            }

            SkeletonGraphic graphic = character.SkeletonGraphic;
            if (graphic == null || graphic.IsDestroyed) return;
            // Stops a running show or dim tween first, otherwise two tweens would write the colour
            // in the same frames.
            graphic.KillTweens();
            GetAlphaSkeletonGraphicAnimation(graphic, target, duration).Play();
            return;
        }

        // A picture changes its light at once, without a tween. One still fading in is left out,
        // because StepFades sets its colour each frame and would overwrite this one.
        if (portraits.TryGetValue(character, out Image image) && !fades.ContainsKey(image)) image.Color = target;
    }

    public void Menu(IReadOnlyList<MenuChoice> options, Action<int> chosen)
    {
        menuChosen = chosen;
        menu.SetActive(true);
        for (int i = 0; i < menuButtons.Count; i++)
        {
            // Buttons without an option are hidden: two options leave the third and fourth
            // inactive. The number of buttons is the limit, so a fifth option would have no
            // button.
            bool used = i < options.Count;
            menuButtons[i].SceneObject.SetActive(used);
            if (used) menuButtons[i].SceneObject.GetComponentInChildren<Text>().Value = options[i].Label;
        }
    }

    /// <summary>The player takes an option.</summary>
    public void Choose(int option)
    {
        Action<int> chosen = menuChosen;
        if (chosen == null) return;
        // Cleared before the call, so a second tap on a button does nothing and the callback is
        // free to open another menu, which sets this field anew.
        menuChosen = null;
        menu.SetActive(false);
        QZApp.Audio?.PlaySound("sfx_interface_generic_button", true, -1);
        chosen(option);
    }

    public void Wait(float seconds, Action done)
    {
        // OnUpdate counts this down. A wait of zero or less is therefore not over at once but ends
        // on the next update.
        waitLeft = seconds;
        waitDone = done;
    }

    public void CutScene(CutSceneCommand scene, Action done)
    {
        string picture = scene.picture ?? "";
        // The old picture moves to the fading image before the new one replaces it; in the other
        // order the new picture would fade into itself.
        cutSceneFadeOut.Sprite = cutSceneImage.Sprite;
        // There is something to fade out only when a picture was set and the backdrop was visible.
        cutSceneFadeOut.SceneObject.SetActive(cutSceneImage.Sprite != null && cutSceneBack.ActiveSelf);
        cutSceneFadeOut.Color = Color.White;
        if (picture.Length == 0)
        {
            cutSceneImage.Sprite = null;
            cutSceneImage.SceneObject.SetActive(false);
        }
        else if (picture.StartsWith('#'))
        {
            // A plain colour: the backdrop takes it.
            cutSceneBack.GetComponent<Image>().Color = ParseColour(picture);
            cutSceneImage.Sprite = null;
            cutSceneImage.SceneObject.SetActive(false);
        }
        else
        {
            cutSceneImage.Sprite = MapArt.Get(picture);
            cutSceneImage.SceneObject.SetActive(cutSceneImage.Sprite != null);
            if (cutSceneImage.Sprite == null) QZDebug.LogWarning("NarrativeScreen: no cut-scene picture " + picture, source: nameof(NarrativeScreen));
        }

        // An empty picture means hide: the backdrop then stays only while an old picture fades
        // out. After a plain colour there is no such picture, so a hide switches it off
        // immediately and the command is done in this call.
        cutSceneBack.SetActive(picture.Length > 0 || cutSceneFadeOut.SceneObject.ActiveSelf);
        cutSceneFadeLength = Math.Max(0f, scene.fadeDuration);
        cutSceneFade = 0f;
        cutSceneDone = done;
        // Must be set before ApplyCutSceneFade, which reads it to decide whether the backdrop
        // fades as well.
        hideCutSceneAfterFade = picture.Length == 0;
        ApplyCutSceneFade();
        // Nothing on screen to fade (a hide after the skip cleared the pictures): done at once.
        if (cutSceneFadeLength <= 0f || !cutSceneBack.ActiveSelf) EndCutSceneFade();
    }

    private bool hideCutSceneAfterFade;

    public void ClearCutScenes()
    {
        // The pending line, wait and fade are dropped without calling their callbacks, so the
        // commands behind them do not go on from here. Portraits stay on the stage until they are
        // hidden or End runs.
        cutSceneImage.Sprite = null;
        cutSceneFadeOut.Sprite = null;
        cutSceneBack.SetActive(false);
        cutSceneDone = null;
        skipButton.SceneObject.SetActive(false);
        sayDialog.SetActive(false);
        menu.SetActive(false);
        lineDone = null;
        waitDone = null;
    }

    public void NewDay(NewDayCommand newDay, LiveCharacter character, Action done)
    {
        Sprite picture = newDay.portraitType == PortraitType.Sprite ? PortraitSprite(character?.Template.GetPortrait(newDay.portrait)) : null;
        // ShowCard clears the portrait's material and switches the rig off, so it has to run
        // before the lines that set them. The command counts from 1 and DayTitle from 0: chapter
        // 1, day 2 is passed as 0 and 1 and gives the key "chapter_1_day_2_title".
        ShowCard(LocalizationSystem.GetAndFormat(DAY_CARD_KEY, "Day {0}", newDay.day.ToString(CultureInfo.InvariantCulture)),
            DayTitle(newDay.chapter - 1, newDay.day - 1), picture, newDay.flipInX, done, CARD_SECONDS, true);
        Material silhouette = newDay.useOnlyPortraitSilhouete ? Materials.Get("Materials/Silhouette") : null;
        cardPortrait.Material = silhouette;
        newDay.skeletonData = newDay.portraitType == PortraitType.Skeletal ? character?.Template.skeleton : null;
        bool rig = newDay.skeletonData != null;
        cardSkeleton.SceneObject.SetActive(rig);
        if (rig)
        {
            PreloadParts(newDay.skeletonData);
            cardSkeleton.SkeletonData = newDay.skeletonData;
            // The character cannot be null here, because the rig data was read from its template
            // and a null character would have given none.
            cardSkeleton.Scale = character.Template.skeletonScale;
            cardSkeleton.Material = silhouette;
            cardSkeleton.StartingAnimation = newDay.skeletalAnimation;
            cardSkeleton.Initialize();
            cardSkeleton.Transform.LocalScale = new Vector3(newDay.flipInX ? -1f : 1f, 1f, 1f);
        }
        QZApp.Audio?.PlaySound(NEW_DAY_SOUND, true, -1);
    }

    /// <summary>The translated title of a day (0-based chapter and day): "chapter_{chapter+1}_day_{day+1}_title".</summary>
    public static string DayTitle(int chapterIndex, int dayIndex)
    {
        string key = DayTitleKey(chapterIndex, dayIndex);
        return LocalizationSystem.Get(key, "");
    }

    public static string DayTitleKey(int chapterIndex, int dayIndex) =>
        string.Format(CultureInfo.InvariantCulture, DAY_TITLE_KEY, chapterIndex + 1, dayIndex + 1);

    public void NewChapter(NewChapterCommand effect, Action animationEnded)
    {
        // The stored chapter counts from 0, so a value of 0 is shown as chapter 1.
        int chapter = PlayerStatus.GetCurrentChapter() + 1;
        ShowCard(LocalizationSystem.GetAndFormat(CHAPTER_CARD_KEY, "Chapter {0}", chapter.ToString(CultureInfo.InvariantCulture)), "", null, false, animationEnded, CHAPTER_SECONDS, false);
    }

    private void ShowCard(string title, string subtitle, Sprite portrait, bool flip, Action done, float seconds, bool tapToClose)
    {
        card.SetActive(true);
        // Brings the card in front of the other parts of the screen, the skip button included.
        card.Transform.SetAsLastSibling();
        cardTitle.Value = title;
        cardSubtitle.Value = subtitle;
        cardPortrait.Sprite = portrait;
        cardPortrait.Material = null;
        cardPortrait.SceneObject.SetActive(portrait != null);
        cardSkeleton.SceneObject.SetActive(false);
        cardPortrait.Transform.LocalScale = new Vector3(flip ? -1f : 1f, 1f, 1f);
        cardDone = done;
        // OnUpdate counts up from here; the same clock decides when a tap is accepted and when the
        // card closes by itself.
        cardTime = 0f;
        cardLength = seconds;
        cardTapToClose = tapToClose;
    }

    public void EnterName(Action done)
    {
        nameDone = done;
        // A missing flow controller gives null just like a popup that could not be shown; both
        // take the branch below, so the narrative does not get stuck.
        namePopup = Map.ScreenFlowController?.ShowEnterYourNamePopUp();
        if (namePopup == null)
        {
            QZDebug.LogWarning("NarrativeScreen: no name popup; the narrative goes on", source: nameof(NarrativeScreen));
            Finish(ref nameDone);
            return;
        }

        // The handler reads the field when the popup hides, not now. Once Finish has cleared it, a
        // further call does nothing, so the callback runs at most once for each name entry.
        namePopup.OnHide += () => Finish(ref nameDone);
    }

    public void End()
    {
        if (namePopup != null && namePopup.IsShowing) namePopup.Hide(null);
        namePopup = null;
        // Cleared without being called: ending the narrative must not make its waiting commands go
        // on.
        lineDone = waitDone = cardDone = cutSceneDone = nameDone = null;
        menuChosen = null;
        foreach (Image image in portraits.Values)
        {
            if (!image.IsDestroyed) SceneObject.Destroy(image.SceneObject);
        }

        portraits.Clear();
        fades.Clear();
        foreach (LiveCharacter character in skeletal)
        {
            if (character.PortraitObject != null && !character.PortraitObject.IsDestroyed) SceneObject.Destroy(character.PortraitObject);
            // The character can come back in a later narrative; without its references to
            // destroyed objects it starts there as one that is not on the stage.
            character.PortraitObject = null;
            character.SkeletonGraphic = null;
        }

        skeletal.Clear();
        // Otherwise an extending line at the start of the next narrative would be appended to this
        // one's last text.
        fullText = "";
        sayText.Value = "";
        cutSceneImage.Sprite = null;
        cutSceneBack.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Ends whatever the screen waits on as the player or its animation would: the line, the card, the wait, the
    /// cut scene's fade, the name popup, or the menu with its first option.
    /// </summary>
    public void FinishPending()
    {
        // One call finishes one thing, the first match in this order. The card comes first as it
        // lies over the rest; closing it here skips the tap delay and works for held cards and the
        // chapter card too.
        if (card.ActiveSelf && cardDone != null)
        {
            CloseCard();
            return;
        }

        if (menuChosen != null)
        {
            Choose(0);
            return;
        }

        if (namePopup != null && namePopup.IsShowing && nameDone != null)
        {
            namePopup.Hide(null);
            // Hiding the popup may already have run the callback through OnHide; Finish then finds
            // the field empty and does nothing.
            Finish(ref nameDone);
            return;
        }

        if (cutSceneDone != null)
        {
            // Jumps to the end of the fade and applies it, so the pictures are in their final
            // state before the command goes on.
            cutSceneFade = cutSceneFadeLength;
            ApplyCutSceneFade();
            EndCutSceneFade();
            return;
        }

        if (waitDone != null)
        {
            Finish(ref waitDone);
            return;
        }

        if (lineDone != null)
        {
            // Writes the line in full and ends it in one call, where a player would need two taps.
            typed = fullText.Length;
            ShowTyped();
            Finish(ref lineDone);
        }
    }

    // ---- Taps and time ----

    /// <summary>A tap on the screen: the line is written out in full, or, when it is, the narrative goes on.</summary>
    public void Tap()
    {
        if (card.ActiveSelf)
        {
            TapCard();
            return;
        }

        if (lineDone == null) return;
        if (typed < fullText.Length)
        {
            typed = fullText.Length;
            ShowTyped();
            return;
        }

        Finish(ref lineDone);
    }

    private void TapCard()
    {
        // A tap in the first 0.6 seconds is ignored, so one meant for the line before does not
        // close a card that has just appeared.
        if (!cardTapToClose || cardTime < CARD_TAP_DELAY) return;
        CloseCard();
    }

    private void CloseCard()
    {
        // Hidden before the callback runs, since the callback may open the next card, which would
        // otherwise be hidden again right away.
        card.SetActive(false);
        QZApp.Audio?.PlaySound(NEW_DAY_END_SOUND, true, -1);
        Finish(ref cardDone);
    }

    private static void Finish(ref Action done)
    {
        Action callback = done;
        // The field is emptied before the call. The callback can start the next command at once
        // and store a new callback in this same field; clearing it afterwards would wipe that one
        // out and the narrative would hang.
        done = null;
        callback?.Invoke();
    }

    protected override void OnUpdate()
    {
        float dt = GameTime.DeltaTime;
        if (lineDone != null && typed < fullText.Length)
        {
            // Capped at the text's length, so a long frame cannot overshoot and the test for a
            // finished line holds exactly.
            typed = Math.Min(fullText.Length, typed + dt * TYPE_SPEED);
            ShowTyped();
        }

        // The mark shows only while a fully written line waits for its tap.
        if (continueMark != null) continueMark.SetActive(lineDone != null && typed >= fullText.Length);
        if (waitDone != null)
        {
            waitLeft -= dt;
            if (waitLeft <= 0f) Finish(ref waitDone);
        }

        if (card.ActiveSelf)
        {
            cardTime += dt;
            if (cardTime >= cardLength && !HoldCards) CloseCard();
        }

        // The time check keeps a finished fade from ending again each frame while its picture
        // stays on screen.
        if (cutSceneBack.ActiveSelf && cutSceneFade < cutSceneFadeLength)
        {
            cutSceneFade += dt;
            ApplyCutSceneFade();
            if (cutSceneFade >= cutSceneFadeLength) EndCutSceneFade();
        }

        if (fades.Count > 0) StepFades(dt);
    }

    private readonly List<Image> fadeKeys = new List<Image>();

    private void StepFades(float dt)
    {
        fadeKeys.Clear();
        // Works on a copy of the keys, because the loop changes and removes entries of fades. The
        // list is a field so that it is reused instead of allocated each frame.
        fadeKeys.AddRange(fades.Keys);
        foreach (Image image in fadeKeys)
        {
            float t = Math.Min(1f, fades[image] + dt / PortraitOrder.FADE_DURATION);
            // In the step that reaches 1 the entry goes, but the colour below is still set, so the
            // portrait ends at exactly full alpha.
            if (image.IsDestroyed || t >= 1f) fades.Remove(image);
            else fades[image] = t;
            if (!image.IsDestroyed) image.Color = new Color(1f, 1f, 1f, t);
        }
    }

    private void ApplyCutSceneFade()
    {
        // A fade without length counts as complete, which also avoids dividing by zero. Half a
        // second into a two-second fade gives 0.25: the new picture at alpha 0.25, the old one at
        // 0.75.
        float t = cutSceneFadeLength <= 0f ? 1f : Math.Clamp(cutSceneFade / cutSceneFadeLength, 0f, 1f);
        cutSceneImage.Color = new Color(1f, 1f, 1f, t);
        cutSceneFadeOut.Color = new Color(1f, 1f, 1f, 1f - t);
        if (hideCutSceneAfterFade)
        {
            Image back = cutSceneBack.GetComponent<Image>();
            // When the cut scene is being hidden the backdrop fades out too, keeping its colour
            // and changing only its alpha.
            back.Color = new Color(back.Color.R, back.Color.G, back.Color.B, 1f - t);
        }
    }

    private void EndCutSceneFade()
    {
        cutSceneFadeOut.SceneObject.SetActive(false);
        if (hideCutSceneAfterFade)
        {
            cutSceneBack.SetActive(false);
            Image back = cutSceneBack.GetComponent<Image>();
            // Makes the hidden backdrop opaque again for the next cut scene, because
            // ApplyCutSceneFade changes its alpha only during a hide.
            back.Color = new Color(back.Color.R, back.Color.G, back.Color.B, 1f);
        }

        Finish(ref cutSceneDone);
    }

    private void ShowTyped()
    {
        // The cast drops the fraction, so 3.9 typed characters show three; a character appears
        // once it is complete.
        int count = Math.Min(fullText.Length, (int)typed);
        // Most frames of a slow line add no whole character, and the text is then left untouched.
        if (count == shownCharacters) return;
        shownCharacters = count;
        sayText.Value = count >= fullText.Length ? fullText : fullText.Substring(0, count);
    }

    private static Sprite PortraitSprite(CharacterPortrait portrait) => portrait == null ? null : MapArt.Get(portrait.sprite);

    /// <summary>
    /// Reads "#" and six hex digits; anything after those is ignored. Text that is null, too short,
    /// without the "#" or not hex gives a fixed blue, which is thus also the name box colour of a
    /// speaker without one. The length is tested before the digits are cut out, so a short string
    /// does not throw.
    /// </summary>
    public static Color ParseColour(string hex)
    {
        if (string.IsNullOrEmpty(hex) || hex[0] != '#' || hex.Length < 7
            || !uint.TryParse(hex.AsSpan(1, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
        {
            return new Color(0.2f, 0.45f, 0.75f, 1f);
        }

        // Each cast keeps the lowest eight bits. For "#FF8000" the shifts leave 0xFF, 0xFF80 and
        // 0xFF8000, which become 255, 128 and 0.
        return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }
}
