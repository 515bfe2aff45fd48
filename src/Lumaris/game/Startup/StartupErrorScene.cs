using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.Game;

/// <summary>
/// The screen start-up ends on when it cannot go on: a framed card over the loading screen's sky with the translated message, in every build.
/// The scene is registered on first use, so it exists whatever start-up registered the other scenes.
/// </summary>
public class StartupErrorScene : Behaviour
{
    public const string SCENE_NAME = "StartupError";
    public const string MESSAGE_KEY = "startup_error_message";

    /// <summary>The message shown (the translated text, or the given one when no translation is loaded).</summary>
    public static string ShownMessage { get; private set; }

    private static string pendingMessage;

    /// <summary>Registers the scene when missing and loads it with the message.</summary>
    public static void Show(string message)
    {
        pendingMessage = message;
        if (Scenes.GetByName(SCENE_NAME) == null)
        {
            Scenes.Register(SCENE_NAME, Build);
        }

        Scenes.Load(SCENE_NAME);
    }

    /// <summary>Builds the card: a full-screen panel and the message, wrapped in the middle of the screen.</summary>
    public static void Build(Scene scene)
    {
        var root = new SceneObject(SCENE_NAME);
        root.AddComponent<StartupErrorScene>();
        root.AddComponent<Canvas>();
        Stretch(root.AddComponent<RectTransform>());

        // The loading screen's sky behind a framed card; flat colours when the pictures are not there.
        var card = new SceneObject("Card");
        Stretch(card.AddComponent<RectTransform>());
        Image back = card.AddComponent<Image>();
        Sprite sky = UiStyle.Get(UiStyle.LoadingBack);
        back.Sprite = sky;
        back.Color = sky != null ? Color.White : new Color(0.125f, 0.125f, 0.157f);
        card.Transform.SetParent(root.Transform, false);

        Sprite frame = UiStyle.Get(UiStyle.PopupFrame);
        var paper = new SceneObject("Paper");
        var paperRect = paper.AddComponent<RectTransform>();
        paperRect.AnchorMin = new Vector2(0.06f, 0.3f);
        paperRect.AnchorMax = new Vector2(0.94f, 0.6f);
        paperRect.SizeDelta = Vector2.Zero;
        Image paperImage = paper.AddComponent<Image>();
        paperImage.Color = new Color(1f, 0.97f, 0.9f, 1f);
        UiStyle.StyleFrame(paperImage);
        paper.SetActive(frame != null);
        paper.Transform.SetParent(card.Transform, false);

        // The warning mark on the card's top edge (a red bar without the pictures).
        Sprite mark = UiStyle.Get(UiStyle.IconClose);
        var bar = new SceneObject("Alert");
        var barRect = bar.AddComponent<RectTransform>();
        barRect.AnchorMin = mark != null ? new Vector2(0.5f, 0.6f) : new Vector2(0.1f, 0.56f);
        barRect.AnchorMax = mark != null ? new Vector2(0.5f, 0.6f) : new Vector2(0.9f, 0.58f);
        barRect.SizeDelta = mark != null ? new Vector2(140f, 140f) : Vector2.Zero;
        Image barImage = bar.AddComponent<Image>();
        barImage.Sprite = mark;
        barImage.PreserveAspect = true;
        barImage.Color = mark != null ? Color.White : new Color(0.84f, 0.15f, 0.24f);
        bar.Transform.SetParent(card.Transform, false);

        var label = new SceneObject("Message");
        var rect = label.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.1f, 0.35f);
        rect.AnchorMax = new Vector2(0.9f, 0.54f);
        rect.SizeDelta = Vector2.Zero;
        var text = label.AddComponent<Text>();
        string fallback = string.IsNullOrEmpty(pendingMessage) ? QZApp.FATAL_ERROR_MESSAGE : pendingMessage;
        text.Value = ShownMessage = LocalizationSystem.Get(MESSAGE_KEY, fallback);
        text.FontSize = 44;
        text.Wrap = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = frame != null ? UiStyle.Ink : Color.White;
        label.Transform.SetParent(card.Transform, false);
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }
}
