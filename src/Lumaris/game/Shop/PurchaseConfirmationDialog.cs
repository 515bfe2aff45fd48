/*
 * Asks the player about a desktop store purchase and turns the clicked button into a
 * PurchaseChoice. Ask builds the whole popup in code (canvas, dark veil, panel, texts and three
 * buttons) and wires each button to Close with its own choice. The two share the field open: Ask
 * sets it, Close clears it, and while it holds a live object further questions are refused. Coin
 * amounts are looked up in QZShop.Shop; a product the shop does not know, or one without coins, is
 * shown by its product name instead.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Presentation;
using CanvasLayer = Lumaris.Engine.UI.CanvasLayer;

namespace Lumaris.Game;

/// <summary>
/// The desktop store's purchase dialog: names the product and its price and lets the player choose
/// whether the purchase succeeds, fails or is cancelled. One dialog at a time; a second question is answered
/// "cancelled" at once.
/// </summary>
public class PurchaseConfirmationDialog : IPurchaseConfirmation
{
    public const string OBJECT_NAME = "PurchaseConfirmationDialog";
    public const int SORTING_ORDER = 980;

    /// <summary>
    /// Can still point at an object that was destroyed meanwhile, so read it through Open, which
    /// treats a destroyed dialog as none.
    /// </summary>
    private SceneObject open;

    /// <summary>The dialog on screen, or null.</summary>
    public SceneObject Open => open != null && !open.IsDestroyed ? open : null;

    /// <summary>
    /// Returns as soon as the popup is built; the answer comes later through Close, when a button
    /// is clicked. A null answer is accepted, and the dialog then just closes.
    /// </summary>
    public void Ask(string productName, string priceText, Action<PurchaseChoice> answer)
    {
        if (Open != null)
        {
            // The refusal is given inside the call, so a caller must be ready for the answer
            // before it calls Ask.
            answer?.Invoke(PurchaseChoice.Cancel);
            return;
        }

        open = new SceneObject(OBJECT_NAME);
        // The question has to outlive a scene change: if its buttons went with the old scene,
        // nothing would call Close and the asker would get no answer.
        SceneObject.KeepAcrossLoads(open);
        Canvas canvas = open.AddComponent<Canvas>();
        canvas.Layer = CanvasLayer.Overlay;
        canvas.SortingOrder = SORTING_ORDER;
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        open.AddComponent<RectTransform>().Stretch();
        Image veil = open.AddComponent<Image>();
        veil.Sprite = Sprites.White;
        veil.Color = new Color(0f, 0f, 0f, 0.6f);

        // The framed paper with its ribbon, scaled in like every popup.
        var panel = Child(open, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
        Image panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = Sprites.White;
        panelImage.Color = new Color(0.98f, 0.95f, 0.88f, 1f);
        UiStyle.StyleFrame(panelImage);

        (int coins, int bonus) = CoinsOf(productName);
        // A pack with coins is named by its amount, so 12500 reads "12,500 coins" in the fallback
        // text.
        string name = coins > 0 ? Translated("desktop_store_coins", "{0} coins", Amount(coins)) : productName;
        var question = Child(panel, "Question", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(PanelWidth - 140f, 130f));
        Text text = question.AddComponent<Text>();
        text.FontSize = 44;
        text.Wrap = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = UiStyle.Ink;
        // The placeholders are filled in two steps: Translated replaces {0} with the name, then
        // the outer Replace puts the price into {1}. An empty price, which the desktop store
        // returns for a product missing from its price list, selects the wording without {1}.
        text.Value = string.IsNullOrEmpty(priceText)
            ? Translated("desktop_store_question_free", "Buy {0}?", name)
            : Translated("desktop_store_question", "Buy {0} for {1}?", name).Replace("{1}", priceText, StringComparison.Ordinal);

        Sprite ribbon = UiStyle.Get(UiStyle.Ribbon);
        // Without a ribbon sprite the band is left out, and the title below changes from white to
        // ink so that it stays readable on the pale panel.
        if (ribbon != null)
        {
            Image band = Child(panel, "TitleRibbon", new Vector2(0.5f, 0.5f), new Vector2(0f, PanelHeight / 2f - 10f), new Vector2(PanelWidth - 120f, 150f)).AddComponent<Image>();
            band.Sprite = ribbon;
            band.Type = ImageType.Sliced;
            band.RaycastTarget = false;
        }

        Text title = Label(panel, "Title", Translated("desktop_store_title", "Desktop store"), 58f, ribbon != null ? Color.White : UiStyle.Ink,
            new Vector2(0f, PanelHeight / 2f - 2f), new Vector2(PanelWidth - 290f, 90f), ribbon != null);
        title.BestFit = true;
        title.MinFontSize = 34f;

        // The product as the shop shows it: the coin, the amount and the bonus under it.
        if (coins > 0)
        {
            Sprite coin = UiStyle.Get(UiStyle.IconCoin);
            // Estimates the text width as 38 units a character plus 60: "1,000" has five
            // characters and gives 250, which puts the centre of the coin at x = -135. The number
            // moves right by 50 only when there is a coin beside it.
            float amountWidth = 60f + 38f * Amount(coins).Length;
            if (coin != null)
            {
                Image icon = Child(panel, "CoinIcon", new Vector2(0.5f, 0.5f), new Vector2(-amountWidth / 2f - 10f, 130f), new Vector2(100f, 100f)).AddComponent<Image>();
                icon.Sprite = coin;
                icon.PreserveAspect = true;
                icon.RaycastTarget = false;
            }

            Text amount = Label(panel, "Amount", Amount(coins), 72f, UiStyle.Ink, new Vector2(coin != null ? 50f : 0f, 130f), new Vector2(amountWidth + 60f, 100f), false);
            if (bonus > 0)
            {
                Label(panel, "Bonus", Translated("shop_bonus", "+{0} bonus", Amount(bonus)), 40f, new Color(0.22f, 0.55f, 0.2f, 1f),
                    new Vector2(0f, 60f), new Vector2(PanelWidth - 140f, 56f), false);
            }

            amount.Alignment = TextAnchor.MiddleCenter;
        }

        // The second item is the object name, which GetButton searches for and which must stay the
        // same there; only the captions are translated.
        var choices = new[]
        {
            (PurchaseChoice.Succeed, "Buy", Translated("desktop_store_buy", "Buy"), UiButtonKind.Green),
            (PurchaseChoice.Fail, "Fail", Translated("desktop_store_fail", "Fail"), UiButtonKind.Red),
            (PurchaseChoice.Cancel, "Cancel", Translated("desktop_store_cancel", "Cancel"), UiButtonKind.Grey),
        };
        for (int i = 0; i < choices.Length; i++)
        {
            (PurchaseChoice choice, string objectName, string caption, UiButtonKind kind) = choices[i];
            // i - 1 gives -1, 0 and 1, so the centres lie at x = -270, 0 and 270. A width of 250
            // leaves gaps of 20, and the outer edges at 395 stay inside the panel's half width of
            // 450.
            SceneObject buttonObject = Child(panel, objectName, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 270f, -PanelHeight / 2f + 120f), new Vector2(250f, 120f));
            Image image = buttonObject.AddComponent<Image>();
            image.Sprite = Sprites.White;
            image.Color = kind switch { UiButtonKind.Green => new Color(0.2f, 0.6f, 0.3f, 1f), UiButtonKind.Red => new Color(0.75f, 0.3f, 0.2f, 1f), _ => new Color(0.4f, 0.4f, 0.45f, 1f) };
            Button button = buttonObject.AddComponent<Button>();
            button.TargetGraphic = image;
            UiStyle.StyleButton(button, image, kind);
            Text labelText = Label(buttonObject, "Label", caption, 46f, Color.White, new Vector2(0f, 4f), new Vector2(220f, 90f), true);
            labelText.BestFit = true;
            labelText.MinFontSize = 28f;
            labelText.RaycastTarget = false;
            // choice is declared inside the loop body, so each handler captures its own value;
            // declared before the loop, all three would report the last choice.
            button.OnClick += () => Close(choice, answer);
        }

        var animation = panel.AddComponent<SimpleInOutAnimation>();
        animation.selectedAnimation = AnimationType.SCALE;
        animation.animationStart = new System.Numerics.Vector3(0.7f, 0.7f, 1f);
        animation.animationEnd = System.Numerics.Vector3.One;
        animation.animationTime = 0.25f;
        animation.easeType = Ease.OutBack;
        animation.awakeType = AnimationAwakeType.SHOW_ON_AWAKE;
    }

    private const float PanelWidth = 900f;
    private const float PanelHeight = 700f;

    /// <summary>The coins and the bonus a pack gives, from the shop's product (0 when the shop does not know it).</summary>
    private static (int coins, int bonus) CoinsOf(string productName)
    {
        QZProduct product = productName != null ? QZShop.Shop?.GetProduct(productName) : null;
        if (product == null) return (0, 0);
        // Fractions are cut off, not rounded: 99.9 coins show as 99.
        int coins = product.CreditsToReceive != null && product.CreditsToReceive.TryGetValue(PlayerStatus.SC_CREDIT, out double c) ? (int)Math.Truncate(c) : 0;
        int bonus = product.BonusToReceive != null && product.BonusToReceive.TryGetValue(PlayerStatus.SC_CREDIT, out double b) ? (int)Math.Truncate(b) : 0;
        return (coins, bonus);
    }

    /// <summary>
    /// The invariant culture keeps the comma grouping whatever the system's language.
    /// </summary>
    private static string Amount(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills {0} only when a value is given; other placeholders stay in the text for the caller, as
    /// {1} does in Ask.
    /// </summary>
    private static string Translated(string key, string fallback, string value = null)
    {
        string text = LocalizationSystem.Get(key, fallback);
        return value == null ? text : text.Replace("{0}", value, StringComparison.Ordinal);
    }

    private static Text Label(SceneObject parent, string name, string value, float size, Color colour, Vector2 position, Vector2 box, bool onColour)
    {
        Text text = Child(parent, name, new Vector2(0.5f, 0.5f), position, box).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Wrap = false;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        UiStyle.StyleDisplayText(text, onColour);
        return text;
    }

    /// <summary>The dialog's button for a choice (tests, QA tools).</summary>
    public Button GetButton(PurchaseChoice choice)
    {
        string name = choice switch
        {
            PurchaseChoice.Succeed => "Buy",
            PurchaseChoice.Fail => "Fail",
            _ => "Cancel",
        };
        // Null once a choice was made, even while the old popup is still scaling out, because
        // Close has cleared open by then.
        return Open?.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.SceneObject.Name == name);
    }

    private void Close(PurchaseChoice choice, Action<PurchaseChoice> answer)
    {
        // A dialog already answered or destroyed gives no second answer.
        if (Open == null)
        {
            return;
        }

        // The answer is given at once; the dialog scales out and goes.
        SceneObject closing = open;
        // Cleared before the answer is given, so that a callback which starts another purchase at
        // once gets a new dialog and not a Cancel.
        open = null;
        // The old buttons stay on screen during the scale-out. A click on one would call Close
        // again and, with a new dialog open by then, close that one with the old answer.
        foreach (Button button in closing.GetComponentsInChildren<Button>(true)) button.Interactable = false;
        SimpleInOutAnimation animation = closing.GetComponentInChildren<SimpleInOutAnimation>(true);
        if (animation != null && animation.IsShown)
        {
            // Subscribed before Hide, so that the end of the animation cannot be missed.
            animation.OnFinishedHide += () => SceneObject.Destroy(closing);
            animation.Hide();
        }
        else
        {
            SceneObject.Destroy(closing);
        }

        // Comes last because it runs the buyer's code: should that throw, the dialog is already
        // closing.
        answer?.Invoke(choice);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<RectTransform>().Place(anchor, position, size);
        return child;
    }
}
