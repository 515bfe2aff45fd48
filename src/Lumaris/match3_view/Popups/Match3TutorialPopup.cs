using Lumaris.Framework;
using Lumaris.Presentation;
using Lumaris.Services.GameEvents;

namespace Lumaris.Match3View;

/// <summary>Names, labels and page turns of the level's tutorial popup.</summary>
public static class TutorialPages
{
    public const string POPUP_NAME = "tutorial_popup_";
    public const string BUTTON_ALTERNATIVE_LABEL = "next_bt";
    public const string BUTTON_LABEL = "play_bt";

    private static readonly Dictionary<Match3TutorialPopup.TutorialType, string> StepNames = new()
    {
        { Match3TutorialPopup.TutorialType.match3Basic, "00_tutorial_match3_basic" },
        { Match3TutorialPopup.TutorialType.specialPiecesLine, "01_tutorial_line" },
        { Match3TutorialPopup.TutorialType.specialPiecesCross, "02_tutorial_cross" },
        { Match3TutorialPopup.TutorialType.drink, "03_tutorial_drink" },
        { Match3TutorialPopup.TutorialType.popsicle, "04_tutorial_popsicle" },
        { Match3TutorialPopup.TutorialType.seaHorse, "05_tutorial_seahorse" },
        { Match3TutorialPopup.TutorialType.coconut, "06_tutorial_coconut" },
        { Match3TutorialPopup.TutorialType.bubble, "07_tutorial_bubble" },
        { Match3TutorialPopup.TutorialType.bubble2, "07_tutorial_bubble" },
        { Match3TutorialPopup.TutorialType.twig, "08_tutorial_twig" },
        { Match3TutorialPopup.TutorialType.pearl, "tutorial_pearl" },
        { Match3TutorialPopup.TutorialType.teleport, "tutorial_teleport" },
        { Match3TutorialPopup.TutorialType.popsicleLine, "tutorial_popsicleLine" },
        { Match3TutorialPopup.TutorialType.rainbow, "tutorial_rainbow" },
        { Match3TutorialPopup.TutorialType.jam, "tutorial_jam" },
        { Match3TutorialPopup.TutorialType.jam2, "tutorial_jam" },
        { Match3TutorialPopup.TutorialType.jamline, "tutorial_jamline" },
        { Match3TutorialPopup.TutorialType.rope, "tutorial_rope" },
        { Match3TutorialPopup.TutorialType.box, "tutorial_box" },
    };

    /// <summary>The analytics step name, or null for a type without one.</summary>
    public static string StepName(Match3TutorialPopup.TutorialType type) => StepNames.TryGetValue(type, out string n) ? n : null;

    /// <summary>"tutorial_popup_" and the type's name in lower case.</summary>
    public static string PopupName(Match3TutorialPopup.TutorialType type) => POPUP_NAME + type.ToString().ToLowerInvariant();

    /// <summary>The OK button's key: "next_bt" on the first bubble page, "play_bt" on every other.</summary>
    public static string ButtonLabel(Match3TutorialPopup.TutorialType type) =>
        type == Match3TutorialPopup.TutorialType.bubble ? BUTTON_ALTERNATIVE_LABEL : BUTTON_LABEL;

    /// <summary>Every key the OK button may show.</summary>
    public static IEnumerable<string> ButtonLabels =>
        Enum.GetValues<Match3TutorialPopup.TutorialType>().Select(ButtonLabel).Distinct(StringComparer.Ordinal);

    /// <summary>The page that follows on OK, or null when OK closes the popup.</summary>
    public static Match3TutorialPopup.TutorialType? NextPage(Match3TutorialPopup.TutorialType type) => type switch
    {
        Match3TutorialPopup.TutorialType.bubble => Match3TutorialPopup.TutorialType.bubble2,
        Match3TutorialPopup.TutorialType.jam => Match3TutorialPopup.TutorialType.jam2,
        _ => null,
    };
}

/// <summary>The tutorial popup ("match3Tutorial"): one picture and text per tutorial type, two pages for bubble and jam.</summary>
public class Match3TutorialPopup : PopupBase
{
    public enum TutorialType
    {
        match3Basic = 0, specialPiecesLine = 1, specialPiecesCross = 2, drink = 3, popsicle = 4, seaHorse = 5, coconut = 6,
        bubble = 7, bubble2 = 8, twig = 9, pearl = 10, teleport = 11, popsicleLine = 12, rainbow = 13, jam = 14, jam2 = 15,
        jamline = 16, rope = 17, box = 18, none = 19,
    }

    /// <summary>Translation key per tutorial type (index = type).</summary>
    public List<string> tutorialLocales = new();
    /// <summary>Picture per tutorial type (index = type), resource paths.</summary>
    public List<string> tutorialSprites = new();

    private TutorialType _tutorialType = TutorialType.none;
    private bool _closing;

    public TutorialType CurrentType => _tutorialType;
    /// <summary>The OK button's translation key.</summary>
    public string OkButtonKey { get; private set; } = TutorialPages.BUTTON_LABEL;
    /// <summary>The description's translation key.</summary>
    public string DescriptionKey { get; private set; } = "";

    /// <summary>Raised when the last page closes (the level raises its bus event from it).</summary>
    public event Action<TutorialType> TutorialClosed;

    public void SetTutorialPopup(TutorialType type)
    {
        _tutorialType = type;
        int index = (int)type;
        DescriptionKey = index < tutorialLocales.Count ? tutorialLocales[index] : "";
        if (SceneObject != null) SceneObject.Name = TutorialPages.PopupName(type);
        // One back-key entry per popup: a page turned with the button leaves none of its own behind.
        QZBackKeyManager.Context.Remove(HideTutorialPopUp);
        QZBackKeyManager.RegisterBackKeyEvent(HideTutorialPopUp, true);
        OkButtonKey = TutorialPages.ButtonLabel(type);
        ApplyTexts();
    }

    /// <summary>Writes the description and button texts; the window template fills its text components here.</summary>
    protected virtual void ApplyTexts()
    {
        var description = Body?.Transform.Find("Description")?.SceneObject.GetComponent<Lumaris.Engine.UI.Text>();
        if (description != null) description.Value = LocalizationSystem.Get(DescriptionKey, DescriptionKey);
        var label = Body?.Transform.Find("OkButton/Label")?.SceneObject.GetComponent<Lumaris.Engine.UI.Text>();
        if (label != null) label.Value = LocalizationSystem.Get(OkButtonKey, OkButtonKey == TutorialPages.BUTTON_LABEL ? "Play" : "Next");
        var picture = Body?.Transform.Find("Picture")?.SceneObject.GetComponent<Lumaris.Engine.UI.Image>();
        if (picture != null)
        {
            picture.Sprite = PageSprite();
            picture.SceneObject.SetActive(picture.Sprite != null);
        }
    }

    /// <summary>
    /// The picture of the current page: for a page that explains a goal, the goal kind's icon (what the goal rows and the
    /// goals panel show); otherwise the template's picture. Null when there is none (or one that is not shipped).
    /// </summary>
    public Lumaris.Engine.Sprite PageSprite()
    {
        int index = (int)_tutorialType;
        string path = GoalKinds.HelpPicture(_tutorialType, Pieces(), Treasures());
        if (string.IsNullOrEmpty(path)) path = index >= 0 && index < tutorialSprites.Count ? tutorialSprites[index] : null;
        return !string.IsNullOrEmpty(path) && Lumaris.Engine.Sprites.Has(path) ? Lumaris.Engine.Sprites.Get(path) : null;
    }

    private static Lumaris.Match3.PieceConfig Pieces() => Match3ViewServices.Rules?.PieceConfig ?? Catalogue(() => Lumaris.Match3.Match3Assets.LoadPieceConfig());

    private static Lumaris.Match3.TreasureConfigList Treasures() => Match3ViewServices.Rules?.TreasureConfig ?? Catalogue(() => Lumaris.Match3.Match3Assets.LoadTreasures());

    private static T Catalogue<T>(Func<T> load) where T : class
    {
        try
        {
            return load();
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidDataException or FormatException)
        {
            QZDebug.LogError("Match3TutorialPopup: cannot read a catalogue: " + e.Message);
            return null;
        }
    }

    /// <summary>The OK button and the back key: turns to the second page, or closes.</summary>
    public void HideTutorialPopUp()
    {
        TutorialType? next = TutorialPages.NextPage(_tutorialType);
        if (next.HasValue)
        {
            SetTutorialPopup(next.Value);
            return;
        }

        LogTutorialStepAnalytics();
        // Closed with the button, the popup's back-key entry goes with it.
        QZBackKeyManager.Context.Remove(HideTutorialPopUp);
        _closing = true;
        base.Hide(0f, true);
        _closing = false;
        TutorialClosed?.Invoke(_tutorialType);
    }

    /// <summary>Any hide request pops one back-key action and goes through the page turn.</summary>
    public override void Hide(float delay, bool deregisterBackKey)
    {
        if (_closing)
        {
            base.Hide(delay, deregisterBackKey);
            return;
        }

        QZBackKeyManager.DeRegisterBackKeyEvent();
        HideTutorialPopUp();
    }

    public void LogTutorialStepAnalytics()
    {
        string step = TutorialPages.StepName(_tutorialType);
        QZDebug.Assert(step != null, "Assertion Failed!");
        if (step != null) new TutorialStepFinishedEvent(step).Submit();
    }
}
