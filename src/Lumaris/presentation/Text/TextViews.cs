using Lumaris.Engine;
using Lumaris.Engine.Rendering;

namespace Lumaris.Presentation;

/// <summary>What the translated-text components write to: a text and its colour.</summary>
public interface ITextView
{
    string Text { get; set; }

    Color Color { get; set; }
}

/// <summary>
/// A text holder for objects built without the engine's text widget (headless scenes, data-only templates):
/// it keeps the text and colour and draws nothing itself.
/// </summary>
public abstract class TextHolder : Behaviour, ITextView
{
    public string text = string.Empty;
    public Color color = Color.White;

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }
}

/// <summary>The standard interface text; see <see cref="TextHolder"/>.</summary>
public sealed class TextLabel : TextHolder
{
}

/// <summary>A rich text holder (markup kept as written); see <see cref="TextHolder"/>.</summary>
public sealed class RichTextLabel : TextHolder
{
}

/// <summary>Finds the text view of a scene object.</summary>
public static class TextViews
{
    /// <summary>Extra finders for widget kinds that do not implement <see cref="ITextView"/> themselves (the window's text widget).</summary>
    private static readonly List<Func<SceneObject, ITextView>> finders = new List<Func<SceneObject, ITextView>>();

    public static void RegisterFinder(Func<SceneObject, ITextView> finder)
    {
        if (finder != null && !finders.Contains(finder)) finders.Add(finder);
    }

    static TextViews() => WidgetViews.Register();

    /// <summary>The standard text of the object: a component that is a text view, else one a finder supplies; null when none.</summary>
    public static ITextView Find(SceneObject obj)
    {
        if (obj == null) return null;
        foreach (Func<SceneObject, ITextView> f in finders)
        {
            ITextView v = f(obj);
            if (v != null) return v;
        }
        var label = obj.GetComponent<TextLabel>();
        if (label != null) return label;
        return obj.GetComponent<ITextView>();
    }

    /// <summary>The rich text of the object; null when none.</summary>
    public static ITextView FindRich(SceneObject obj) => obj?.GetComponent<RichTextLabel>();
}

/// <summary>A text placed in the world rather than on a canvas; see <see cref="TextLabel"/>.</summary>
public sealed class TextMeshLabel : Behaviour, ITextView
{
    public string text = string.Empty;
    public Color color = Color.White;

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }
}
