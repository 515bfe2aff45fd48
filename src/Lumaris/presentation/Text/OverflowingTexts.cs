using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;

namespace Lumaris.Presentation;

/// <summary>One shown text whose box shows fewer characters than it holds.</summary>
public readonly struct OverflowingText
{
    public OverflowingText(Text text, string path, int visible, int total)
    {
        Text = text;
        Path = path;
        Visible = visible;
        Total = total;
    }

    public Text Text { get; }

    /// <summary>The text's object path from its root ("Popup/Body/Title").</summary>
    public string Path { get; }

    public int Visible { get; }

    public int Total { get; }
}

/// <summary>
/// The one check of whether shown texts fit their boxes, used by the screenshot tool (which tints the texts that
/// do not) and by the window scenarios (which report them). A text counts when its object is active in the
/// hierarchy and its string is not empty; it is cut short when its cached layout shows fewer characters than
/// the layout holds. The layout's count, not the string's length, is compared: rich-text tags are part of the
/// string but never shown, so a tagged text that shows every letter is not cut short.
/// </summary>
public static class OverflowingTexts
{
    /// <summary>The overflow tint: pure red.</summary>
    public static readonly Color Tint = new Color(1f, 0f, 0f, 1f);

    /// <summary>Looks at every text of the loaded scenes; the number of shown texts looked at, and the ones cut short in <paramref name="cut"/>.</summary>
    public static int Find(List<Text> scratch, List<OverflowingText> cut)
    {
        ArgumentNullException.ThrowIfNull(scratch);
        ArgumentNullException.ThrowIfNull(cut);
        scratch.Clear();
        SceneObject.FindAll(scratch);
        int looked = 0;
        foreach (Text text in scratch)
        {
            if (!Counts(text)) continue;
            looked++;
            int visible = text.VisibleCharacterCount;
            int total = text.CharacterCount;
            if (visible < total) cut.Add(new OverflowingText(text, PathOf(text.Transform), visible, total));
        }

        return looked;
    }

    /// <summary>Whether a text takes part in the check: alive, on an active object, with something to show.</summary>
    public static bool Counts(Text text) =>
        text != null && !text.IsDestroyed && text.SceneObject != null && text.SceneObject.ActiveInHierarchy && !string.IsNullOrEmpty(text.Value);

    /// <summary>Turns every shown text whose colour is exactly the tint to <paramref name="colour"/>.</summary>
    public static void ResetTint(List<Text> scratch, Color colour)
    {
        scratch.Clear();
        SceneObject.FindAll(scratch);
        foreach (Text text in scratch)
        {
            if (text == null || text.IsDestroyed || text.SceneObject == null || !text.SceneObject.ActiveInHierarchy) continue;
            if (text.Color.Equals(Tint)) text.Color = colour;
        }
    }

    public static string PathOf(Transform t)
    {
        if (t == null) return "";
        string path = t.SceneObject.Name;
        for (Transform p = t.Parent; p != null; p = p.Parent) path = p.SceneObject.Name + "/" + path;
        return path;
    }
}
