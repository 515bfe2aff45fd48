/*
 * Fills one goal row from a CollectGoalState, choosing between a coloured count and a check icon.
 * OnCreated finds the text and image and turns the fail colour into the hex string that
 * UpdateLayout puts into the rich text.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>One row of a popup's goal list: a check icon once reached, "collected / goal" in the fail colour before.</summary>
public sealed class GoalHolderLayout : Behaviour
{
    public const string FAIL_FORMAT_STRING = "<color={0}>{1}</color> / {2}";

    public Color failGoalColor = Color.FromBytes(230, 60, 60);
    public Text amount;
    public Image image;
    public SceneObject checkIcon;
    private string _hexFailColor;

    protected override void OnCreated()
    {
        amount ??= GetComponentInChildren<Text>(true);
        // The check mark is an image too, so it is passed over by name and the first other image
        // becomes the goal's picture.
        if (image == null)
            foreach (var i in SceneObject.GetComponentsInChildren<Image>(true))
                if (i.Name != "Check") { image = i; break; }
        if (amount == null) QZDebug.LogError("OutOfMovesGoalUI: Could not find text component");
        if (image == null) QZDebug.LogError("OutOfMovesGoalUI: Could not find image component");
        _hexFailColor = HexColour(failGoalColor);
    }

    /// <summary>
    /// Channels are clamped before scaling to bytes: 0.5 gives 127.5, rounded to 128 and written
    /// 80, while 1.2 gives FF.
    /// </summary>
    public static string HexColour(Color c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}", B(c.R), B(c.G), B(c.B), B(c.A));
    }

    public void UpdateLayout(CollectGoalState state, Sprite sprite)
    {
        if (sprite != null && image != null) image.Sprite = sprite;
        if (state == null) return;
        if (state.collected < state.goal)
        {
            // The colour is worked out here if the row is filled before OnCreated has stored it.
            if (amount != null) amount.Value = string.Format(CultureInfo.InvariantCulture, FAIL_FORMAT_STRING, _hexFailColor ?? HexColour(failGoalColor), Math.Min(state.goal, state.collected), state.goal);
            checkIcon?.SetActive(false);
        }
        else
        {
            if (amount != null) amount.Value = "";
            checkIcon?.SetActive(true);
        }
    }
}
