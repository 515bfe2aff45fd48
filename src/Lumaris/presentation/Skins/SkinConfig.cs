/*
 * Defines the data for re-theming parts: typed skin entries, the configuration asset that lists
 * them, and the lookup maps they are merged into. A configuration is checked with Validate, then
 * InitPriorities fills in its entries' priorities, and only then are the entries merged by id into
 * a Skin, because merging compares priorities. The maps hold the same entry objects as the
 * configuration's lists, so a later change to an entry shows through both.
 */
using Lumaris.Engine;
using Lumaris.Engine.Rendering;

namespace Lumaris.Presentation;

/// <summary>Base of every skin entry: the id of the part it re-themes and its priority.</summary>
public abstract class BaseSkin
{
    public string skinnableId;

    /// <summary>0 or less stands for the configuration's priority.</summary>
    public int priority = 1;

    /// <summary>An entry must name the part it re-themes.</summary>
    public bool Validate(out string message)
    {
        // An empty id is refused like a null one. The message is null on success, so it is worth
        // reading only after a false result.
        message = string.IsNullOrEmpty(skinnableId) ? "missing skinnableId" : null;
        return message == null;
    }
}

public sealed class ImageSkin : BaseSkin
{
    public Color color = new Color(0, 0, 0, 0);

    /// <summary>Picture by resource path; empty keeps the image's own.</summary>
    public string sprite;

    /// <summary>
    /// The result tells whether a picture was given; output is written either way, so on false it
    /// holds null or an empty string.
    /// </summary>
    public bool GetSprite(out string output)
    {
        output = sprite;
        return !string.IsNullOrEmpty(sprite);
    }

    /// <summary>
    /// Returns true whatever the value, so an entry that leaves color out still hands over the
    /// initial one, with all four channels at zero.
    /// </summary>
    public bool GetColor(out Color output)
    {
        output = color;
        return true;
    }
}

public sealed class RawImageSkin : BaseSkin
{
    public Color color = new Color(0, 0, 0, 0);

    /// <summary>Texture by resource path; empty keeps the image's own.</summary>
    public string texture;

    public bool GetRawImage(out string output)
    {
        output = texture;
        return !string.IsNullOrEmpty(texture);
    }

    public bool GetColor(out Color output)
    {
        output = color;
        return true;
    }
}

public sealed class TextSkin : BaseSkin
{
    public string localeKey;
    public Color color = Color.White;

    public bool GetColor(out Color output)
    {
        output = color;
        return true;
    }
}

public sealed class TextEffectSkin : BaseSkin
{
    public bool EnableOutlineSkin;
    public Color OutlineColor = Color.White;
    public bool EnableShadowSkin;
    public Color ShadowColor = Color.Black;

    /// <summary>
    /// The colour is written to output even when the outline is switched off, so callers must look
    /// at the result before using it.
    /// </summary>
    public bool GetOutlineColor(out Color output)
    {
        output = OutlineColor;
        return EnableOutlineSkin;
    }

    public bool GetShadowColor(out Color output)
    {
        output = ShadowColor;
        return EnableShadowSkin;
    }
}

public sealed class LayoutSkin : BaseSkin
{
    public float x;
    public float y;
    public float width;
    public float height;
}

public sealed class AudioSkin : BaseSkin
{
    /// <summary>A sound cue name.</summary>
    public string AudioKey;
}

public sealed class TemplateSkin : BaseSkin
{
    public Template template;
}

/// <summary>A skin configuration asset: the group it belongs to, its priority and its entries.</summary>
public sealed class SkinConfig
{
    /// <summary>The asset's name (for messages).</summary>
    public string name;
    public string skinGroup;
    /// <summary>
    /// Passed on to entries whose own priority is 0 or less; an entry that leaves its priority out
    /// starts at 1 and keeps that.
    /// </summary>
    public int priority;
    public List<ImageSkin> imageSkins = new List<ImageSkin>();
    public List<TextSkin> textSkins = new List<TextSkin>();
    public List<TemplateSkin> templateSkins = new List<TemplateSkin>();
    public List<LayoutSkin> layoutSkins = new List<LayoutSkin>();
    public List<RawImageSkin> rawImageSkins = new List<RawImageSkin>();
    public List<AudioSkin> AudioSkins = new List<AudioSkin>();
    public List<TextEffectSkin> TextEffects = new List<TextEffectSkin>();

    /// <summary>Entries with a priority of 0 or less take the configuration's.</summary>
    public void InitPriorities()
    {
        Init(imageSkins);
        Init(textSkins);
        Init(templateSkins);
        Init(layoutSkins);
        Init(rawImageSkins);
        Init(AudioSkins);
        Init(TextEffects);
    }

    /// <summary>
    /// Image entries are checked before text entries, and the first one without an id ends the
    /// check with its message. Null lists and null entries count as valid.
    /// </summary>
    public bool Validate(out string errorMessage)
    {
        foreach (ImageSkin s in imageSkins ?? new List<ImageSkin>())
        {
            if (s != null && !s.Validate(out errorMessage)) return false;
        }
        foreach (TextSkin s in textSkins ?? new List<TextSkin>())
        {
            if (s != null && !s.Validate(out errorMessage)) return false;
        }
        // An out parameter must be set on each path, and with empty lists no entry check has done
        // so.
        errorMessage = null;
        return true;
    }

    private void Init<T>(List<T> list) where T : BaseSkin
    {
        if (list == null) return;
        foreach (T e in list)
        {
            // With a configuration priority of 7, entries of 0, -2 and 3 end up as 7, 7 and 3.
            if (e != null && e.priority <= 0) e.priority = priority;
        }
    }
}

/// <summary>Seven maps from skinnable id to entry, one per kind.</summary>
public sealed class Skin
{
    /// <summary>
    /// Ordinal comparison makes ids case-sensitive: "Button" and "button" are two keys.
    /// </summary>
    public readonly Dictionary<string, ImageSkin> imageSkins = new Dictionary<string, ImageSkin>(StringComparer.Ordinal);
    public readonly Dictionary<string, TextSkin> textSkins = new Dictionary<string, TextSkin>(StringComparer.Ordinal);
    public readonly Dictionary<string, TemplateSkin> templateSkins = new Dictionary<string, TemplateSkin>(StringComparer.Ordinal);
    public readonly Dictionary<string, LayoutSkin> layoutSkins = new Dictionary<string, LayoutSkin>(StringComparer.Ordinal);
    public readonly Dictionary<string, RawImageSkin> rawImageSkins = new Dictionary<string, RawImageSkin>(StringComparer.Ordinal);
    public readonly Dictionary<string, AudioSkin> AudioSkins = new Dictionary<string, AudioSkin>(StringComparer.Ordinal);
    public readonly Dictionary<string, TextEffectSkin> TextEffects = new Dictionary<string, TextEffectSkin>(StringComparer.Ordinal);

    /// <summary>
    /// Empties the maps but leaves the entry objects alone, so clearing the merged skin does not
    /// disturb the loaded groups, which have maps of their own.
    /// </summary>
    public void Clear()
    {
        imageSkins.Clear();
        textSkins.Clear();
        templateSkins.Clear();
        layoutSkins.Clear();
        rawImageSkins.Clear();
        AudioSkins.Clear();
        TextEffects.Clear();
    }
}
