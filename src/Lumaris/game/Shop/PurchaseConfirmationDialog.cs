using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using CanvasLayer = Lumaris.Engine.UI.CanvasLayer;

namespace Lumaris.Game;

/// <summary>
/// The desktop store's purchase dialog (debug builds): names the product and its price and lets the tester choose
/// whether the purchase succeeds, fails or is cancelled. One dialog at a time; a second question is answered
/// "cancelled" at once.
/// </summary>
public class PurchaseConfirmationDialog : IPurchaseConfirmation
{
    public const string OBJECT_NAME = "PurchaseConfirmationDialog";
    public const int SORTING_ORDER = 980;

    private SceneObject open;

    /// <summary>The dialog on screen, or null.</summary>
    public SceneObject Open => open != null && !open.IsDestroyed ? open : null;

    public void Ask(string productName, string priceText, Action<PurchaseChoice> answer)
    {
        if (Open != null)
        {
            answer?.Invoke(PurchaseChoice.Cancel);
            return;
        }

        open = new SceneObject(OBJECT_NAME);
        SceneObject.KeepAcrossLoads(open);
        Canvas canvas = open.AddComponent<Canvas>();
        canvas.Layer = CanvasLayer.Overlay;
        canvas.SortingOrder = SORTING_ORDER;
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        open.AddComponent<RectTransform>().Stretch();
        Image veil = open.AddComponent<Image>();
        veil.Sprite = Sprites.White;
        veil.Color = new Color(0f, 0f, 0f, 0.6f);

        var panel = Child(open, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 640));
        Image panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = Sprites.White;
        panelImage.Color = new Color(0.95f, 0.92f, 0.85f, 1f);

        var question = Child(panel, "Question", new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(820, 220));
        Text text = question.AddComponent<Text>();
        text.FontSize = 48;
        text.Wrap = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.1f, 0.15f, 0.25f, 1f);
        text.Value = $"Desktop store\nBuy {productName}{(string.IsNullOrEmpty(priceText) ? "" : " for " + priceText)}?";

        var choices = new[] { (PurchaseChoice.Succeed, "Buy", new Color(0.2f, 0.6f, 0.3f, 1f)), (PurchaseChoice.Fail, "Fail", new Color(0.75f, 0.3f, 0.2f, 1f)),
            (PurchaseChoice.Cancel, "Cancel", new Color(0.4f, 0.4f, 0.45f, 1f)) };
        for (int i = 0; i < choices.Length; i++)
        {
            (PurchaseChoice choice, string caption, Color colour) = choices[i];
            SceneObject buttonObject = Child(panel, caption, new Vector2(0.5f, 0.2f), new Vector2((i - 1) * 290, 0), new Vector2(260, 120));
            Image image = buttonObject.AddComponent<Image>();
            image.Sprite = Sprites.White;
            image.Color = colour;
            Button button = buttonObject.AddComponent<Button>();
            button.TargetGraphic = image;
            SceneObject label = Child(buttonObject, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 100));
            Text labelText = label.AddComponent<Text>();
            labelText.Value = caption;
            labelText.FontSize = 44;
            labelText.Alignment = TextAnchor.MiddleCenter;
            labelText.RaycastTarget = false;
            button.OnClick += () => Close(choice, answer);
        }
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
        return Open?.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.SceneObject.Name == name);
    }

    private void Close(PurchaseChoice choice, Action<PurchaseChoice> answer)
    {
        if (Open == null)
        {
            return;
        }

        SceneObject.Destroy(open);
        open = null;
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
