/*
 * Shows a full-screen advert built from UI objects and reports presses on it through two
 * callbacks. Install makes a view the SDK's overlay. Open builds the canvas when there is no live
 * one, stores the callbacks and shows it; UpdateCountdown then refreshes the text and the close
 * button as time runs down. Pressing a button only invokes its callback, so the overlay stays
 * visible until Close hides it and drops both callbacks.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;

namespace Lumaris.Services.Platform;

/// <summary>
/// The advert SDK stand-in's full-screen overlay: a canvas on the overlay layer whose backdrop takes
/// every press, the "advert" itself (a panel that reports a click), a countdown and a close button.
/// The canvas is kept across scene loads and hidden between adverts.
/// </summary>
public sealed class AdOverlayView : IAdOverlay
{
    public const int SORTING_ORDER = 1000;

    public static readonly Color BackdropColour = new Color(0.05f, 0.06f, 0.1f, 0.96f);
    public static readonly Color AdvertColour = new Color(0.93f, 0.55f, 0.2f, 1f);
    public static readonly Color CloseColour = new Color(0.9f, 0.9f, 0.92f, 1f);

    private Canvas canvas;
    private Text title;
    private Text countdown;
    private Button closeButton;
    private Button advertButton;
    private Action onClose;
    private Action onClick;
    private AdKind kind;
    /// <summary>
    /// Last countdown state drawn, compared in UpdateCountdown to skip repeated work. -1 can't
    /// equal a real count, because counts are clamped to zero or more, so it forces the next update
    /// to draw.
    /// </summary>
    private int shownSeconds = -1;
    private bool shownCanClose;

    /// <summary>Installs a view as the SDK's overlay.</summary>
    public static AdOverlayView Install()
    {
        var view = new AdOverlayView();
        AdMediationSdk.Overlay = view;
        return view;
    }

    public bool IsOpen => Alive(canvas) && canvas.SceneObject.ActiveSelf;
    public Canvas Canvas => canvas;
    public Text Title => title;
    public Text Countdown => countdown;
    public Button CloseButton => closeButton;
    public Button AdvertButton => advertButton;

    /// <summary>
    /// A destroyed engine object can still be referenced from a field, so a null check alone isn't
    /// enough before using the canvas.
    /// </summary>
    private static bool Alive(EngineObject o) => o != null && !o.IsDestroyed;

    private void Build()
    {
        canvas = UIFactory.Canvas("AdvertOverlay", CanvasLayer.Overlay, SORTING_ORDER);
        SceneObject.KeepAcrossLoads(canvas.SceneObject);
        var root = canvas.Transform;

        var backdrop = UIFactory.Element("Backdrop", root);
        backdrop.GetComponent<RectTransform>().Stretch();
        backdrop.AddComponent(new Image { Sprite = Sprites.White, Color = BackdropColour });

        var advert = UIFactory.Element("Advert", root);
        advert.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 1200));
        var advertImage = advert.AddComponent(new Image { Sprite = Sprites.White, Color = AdvertColour });
        advertButton = advert.AddComponent(Tinted(advertImage, AdvertColour));
        // The handler reads the field at press time, so it is attached once per build while Open
        // swaps the callback for each advert. After Close the field is null and a press does
        // nothing.
        advertButton.OnClick += () => onClick?.Invoke();

        title = AddText(advert.Transform, "Title", new Vector2(0, 120), new Vector2(760, 300), 64);
        countdown = AddText(root, "Countdown", new Vector2(0, -700), new Vector2(900, 120), 48);

        var close = UIFactory.Element("Close", root);
        close.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(400, 820), new Vector2(160, 160));
        var closeImage = close.AddComponent(new Image { Sprite = Sprites.White, Color = CloseColour });
        closeButton = close.AddComponent(Tinted(closeImage, CloseColour));
        closeButton.OnClick += () => onClose?.Invoke();
        var cross = AddText(close.Transform, "Label", Vector2.Zero, new Vector2(160, 160), 72);
        cross.Value = "X";
        cross.Color = new Color(0.1f, 0.1f, 0.12f, 1f);
    }

    /// <summary>A button that keeps its graphic's own colour (a button paints its graphic with its state colour).</summary>
    private static Button Tinted(Image graphic, Color colour) => new Button
    {
        TargetGraphic = graphic,
        NormalColor = colour,
        PressedColor = new Color(colour.R * 0.8f, colour.G * 0.8f, colour.B * 0.8f, colour.A),
    };

    private static Text AddText(Transform parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var obj = UIFactory.Element(name, parent);
        obj.GetComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size);
        return obj.AddComponent(new Text { FontSize = fontSize, Alignment = TextAnchor.MiddleCenter, Wrap = true, Color = Color.White });
    }

    public void Open(AdKind adKind, string unitId, float durationSeconds, Action close, Action click)
    {
        // Must come first: the title, countdown and close button used below are created by Build,
        // and are replaced along with a destroyed canvas.
        if (!Alive(canvas)) Build();
        kind = adKind;
        onClose = close;
        onClick = click;
        title.Value = adKind == AdKind.Rewarded ? "Rewarded advert\nWatch to the end for your reward" : "Advert";
        canvas.SceneObject.SetActive(true);
        // Forces a redraw even if the new advert starts with the same seconds and close state as
        // the last one drawn; otherwise the text of the previous kind could remain.
        shownSeconds = -1;
        // A rewarded advert can be closed from the start; any other kind hides its close button
        // until a later update passes true.
        UpdateCountdown(durationSeconds, adKind == AdKind.Rewarded);
    }

    public void UpdateCountdown(float secondsLeft, bool canClose)
    {
        if (!Alive(canvas)) return;
        // Rounds up so that zero appears only when the time is used up: 4.2 gives 5, 0.1 gives 1,
        // and -0.3 is clamped to 0, which shows "Reward earned" or an empty text.
        int whole = (int)Math.Ceiling(Math.Max(0f, secondsLeft));
        if (whole == shownSeconds && canClose == shownCanClose) return;
        shownSeconds = whole;
        shownCanClose = canClose;
        countdown.Value = kind == AdKind.Rewarded
            ? (whole > 0 ? string.Format(CultureInfo.InvariantCulture, "Reward in {0} s", whole) : "Reward earned")
            : (whole > 0 ? string.Format(CultureInfo.InvariantCulture, "{0} s", whole) : string.Empty);
        closeButton.SceneObject.SetActive(canClose);
    }

    public void Close()
    {
        // Releases the caller's delegates even when the canvas was never built or is already
        // destroyed.
        onClose = null;
        onClick = null;
        if (Alive(canvas)) canvas.SceneObject.SetActive(false);
    }
}
