using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.Game;

/// <summary>
/// The templates and screen configurations of the game's small popups, made in code: the quit confirmation
/// ("quitGamePopup") and the player-name popup ("enterYourNamePopup"). Registered with a screen manager once;
/// an id already configured by another part of the game is left alone.
/// </summary>
public static class GamePopups
{
    public const string TEMPLATE_ROOT = "Game/";
    public const string QUIT_GAME_POPUP_ID = "quitGamePopup";
    public const string ENTER_YOUR_NAME_POPUP_ID = "enterYourNamePopup";
    public const string QUIT_GAME_TEMPLATE = TEMPLATE_ROOT + QUIT_GAME_POPUP_ID;
    public const string ENTER_YOUR_NAME_TEMPLATE = TEMPLATE_ROOT + ENTER_YOUR_NAME_POPUP_ID;

    /// <summary>The forms of address the name popup offers, in order.</summary>
    public static readonly string[] PronounKeys = { "input_name_title_1", "input_name_title_2", "input_name_title_3" };

    private static readonly OncePerOwner<ScreenManager> registered = new();

    /// <summary>The templates, registered on first use.</summary>
    public static void RegisterTemplates()
    {
        if (!Templates.IsRegistered(QUIT_GAME_TEMPLATE)) Templates.Register(QUIT_GAME_TEMPLATE, BuildQuitGame);
        if (!Templates.IsRegistered(ENTER_YOUR_NAME_TEMPLATE)) Templates.Register(ENTER_YOUR_NAME_TEMPLATE, BuildEnterYourName);
    }

    /// <summary>The quit confirmation's template (the home screen creates it on its own canvas).</summary>
    public static Template QuitGameTemplate()
    {
        RegisterTemplates();
        return Templates.Get(QUIT_GAME_TEMPLATE);
    }

    /// <summary>Registers the templates and the configurations with the manager (once per manager).</summary>
    public static ScreenManager Ensure(ScreenManager manager)
    {
        if (!registered.First(manager)) return manager;
        RegisterTemplates();
        Add(manager, QUIT_GAME_POPUP_ID, QUIT_GAME_TEMPLATE, 50);
        Add(manager, ENTER_YOUR_NAME_POPUP_ID, ENTER_YOUR_NAME_TEMPLATE, 45);
        return manager;
    }

    /// <summary>Adds a popup configuration on the popup canvas unless the id is configured already.</summary>
    public static void Add(ScreenManager manager, string id, string template, int priority)
    {
        var config = new ScreenConfig
        {
            id = id,
            template = template,
            priority = priority,
            stackable = true,
            canvasLayer = Lumaris.Presentation.CanvasLayer.POPUP,
            hudState = new List<string>(),
        };
        if (manager.GetScreenConfig(id) == null) manager.AddConfig(config);
    }

    private static void BuildQuitGame(SceneObject root)
    {
        const float h = 700f;
        GameUi.Popup<QuitGamePopup>(root, h, out SceneObject body);
        GameUi.Title(body, h, "quit_game_title", "Leave the game?");
        GameUi.Label(body, "Message", "quit_game_desc", "The island will wait for you.", 46f, GameUi.Ink, GameUi.POPUP_WIDTH - 140f, 160f, 0f, 40f);
        GameUi.Button(body, "CancelButton", "green", "no_bt", "No", 360f, 130f, -200f, -h / 2f + 130f);
        GameUi.Button(body, "ConfirmButton", "red", "quit_bt", "Quit", 360f, 130f, 200f, -h / 2f + 130f);
    }

    private static void BuildEnterYourName(SceneObject root)
    {
        const float h = 1000f;
        float w = GameUi.POPUP_WIDTH;
        var popup = GameUi.Popup<EnterYourNamePopUp>(root, h, out SceneObject body, closeOnBackKey: false);
        GameUi.Title(body, h, "enter_name_title", "What is your name?");

        GameUi.Label(body, "PronounLabel", "enter_name_pronoun_label", "How shall we call you?", 40f, GameUi.Ink, w - 160f, 70f, 0f, 210f);
        SceneObject pronoun = GameUi.Centered(body, "Pronoun", w - 200f, 120f, 0f, 120f);
        GameUi.Picture(pronoun, GameUi.Art(GameUi.UI_ART + "panel"), null, sliced: true);
        var dropdown = pronoun.AddComponent<Dropdown>();
        Text caption = GameUi.Label(pronoun, "Caption", null, "", 48f, GameUi.Ink, w - 260f, 100f);
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 100f;
        SceneObject list = GameUi.Rect(pronoun, "List", new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(1f, 0f),
            new System.Numerics.Vector2(0f, 300f), new System.Numerics.Vector2(0f, -150f));
        dropdown.ListRoot = list.GetComponent<RectTransform>();
        list.SetActive(false);
        pronoun.AddComponent<LocalizeDropdown>()._Terms.AddRange(PronounKeys);

        SceneObject field = GameUi.Centered(body, "NameField", w - 200f, 130f, 0f, -60f);
        GameUi.Picture(field, GameUi.Art(GameUi.UI_ART + "panel"), null, sliced: true);
        var input = field.AddComponent<InputField>();
        input.CharacterLimit = 20;
        input.TextComponent = GameUi.Label(field, "Text", null, "", 52f, GameUi.Ink, w - 260f, 110f);
        Text placeholder = GameUi.Label(field, "Placeholder", "enter_name_placeholder", "Type your name", 48f, new Color(0.45f, 0.5f, 0.58f, 1f), w - 260f, 110f);
        input.Placeholder = placeholder;

        GameUi.Button(body, "ConfirmButton", "green", "ok_bt", "OK", 400f, 140f, 0f, -h / 2f + 140f);
        // The title list opens downwards over the name field: drawn after it, its options lie above the field
        // and take the presses there.
        pronoun.Transform.SetAsLastSibling();
        popup.inputNameFieldUI = input;
        popup.treatmentPronounUI = dropdown;
    }
}
