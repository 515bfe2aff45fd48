using System.Runtime.CompilerServices;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>An image a skin can re-colour and give another picture.</summary>
public interface IImageView
{
    Color Color { get; set; }

    /// <summary>The picture's resource path.</summary>
    string Sprite { get; set; }
}

/// <summary>A plain image holder for objects built without the engine's image widget; draws nothing itself.</summary>
public sealed class ImageLabel : Behaviour, IImageView
{
    public Color color = Color.White;
    public string sprite;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public string Sprite
    {
        get => sprite;
        set => sprite = value;
    }
}

/// <summary>Finds the image view of a scene object.</summary>
public static class ImageViews
{
    private static readonly List<Func<SceneObject, IImageView>> finders = new List<Func<SceneObject, IImageView>>();

    static ImageViews() => WidgetViews.Register();

    public static void RegisterFinder(Func<SceneObject, IImageView> finder)
    {
        if (finder != null && !finders.Contains(finder)) finders.Add(finder);
    }

    public static IImageView Find(SceneObject obj)
    {
        if (obj == null) return null;
        foreach (Func<SceneObject, IImageView> f in finders)
        {
            IImageView v = f(obj);
            if (v != null) return v;
        }
        return obj.GetComponent<IImageView>();
    }
}

/// <summary>
/// Base of the parts a skin re-themes: it applies the active skin's entry for its id when created and
/// again whenever the active skin groups change, until it is destroyed (also while disabled).
/// </summary>
public abstract class SkinnableBase<T> : Behaviour where T : class
{
    public string skinnableId;

    protected T _skinnableComponent;

    private Action applyHandler;

    public virtual void ApplySkins()
    {
    }

    protected virtual T FindSkinnableComponent() => SceneObject.GetComponent<T>();

    protected override void OnCreated()
    {
        _skinnableComponent = FindSkinnableComponent();
        if (_skinnableComponent == null)
        {
            QZDebug.LogError(typeof(T).FullName + ": component not found on " + SceneObject.Name);
        }
        ApplySkins();
        applyHandler = ApplySkins;
        SkinManager.OnActiveSkinGroupsChanged += applyHandler;
    }

    protected override void OnDestroyed()
    {
        if (applyHandler != null) SkinManager.OnActiveSkinGroupsChanged -= applyHandler;
        applyHandler = null;
    }
}

/// <summary>Re-colours an image and swaps its picture.</summary>
public class SkinnableImage : SkinnableBase<IImageView>
{
    protected override IImageView FindSkinnableComponent() => ImageViews.Find(SceneObject);

    public override void ApplySkins()
    {
        ImageSkin skin = SkinManager.GetImageSkin(skinnableId);
        if (skin == null || _skinnableComponent == null) return;
        if (skin.GetColor(out Color c)) _skinnableComponent.Color = c;
        if (skin.GetSprite(out string sprite)) _skinnableComponent.Sprite = sprite;
    }
}

/// <summary>Re-colours a text and, with a key in the entry, writes the key itself.</summary>
public class SkinnableText : SkinnableBase<ITextView>
{
    protected override ITextView FindSkinnableComponent() => TextViews.Find(SceneObject);

    public override void ApplySkins()
    {
        TextSkin skin = SkinManager.GetTextSkin(skinnableId);
        if (skin == null || _skinnableComponent == null) return;
        if (skin.GetColor(out Color c)) _skinnableComponent.Color = c;
        if (!string.IsNullOrEmpty(skin.localeKey)) _skinnableComponent.Text = skin.localeKey;
    }
}

/// <summary>Re-colours a translated text and gives it the entry's translation key.</summary>
public class SkinnableLocalizedText : SkinnableBase<ITextView>
{
    protected TextLocalization _localize;

    protected override ITextView FindSkinnableComponent() => TextViews.Find(SceneObject);

    protected override void OnCreated()
    {
        _localize = SceneObject.GetComponent<TextLocalization>();
        base.OnCreated();
    }

    public override void ApplySkins()
    {
        TextSkin skin = SkinManager.GetTextSkin(skinnableId);
        if (skin == null || _skinnableComponent == null) return;
        if (skin.GetColor(out Color c)) _skinnableComponent.Color = c;
        if (string.IsNullOrEmpty(skin.localeKey)) return;
        if (!string.IsNullOrEmpty(LocalizationSystem.Get(skin.localeKey, string.Empty)))
        {
            _localize?.SetAndLocalizeKey(skin.localeKey);
        }
        else
        {
            QZDebug.LogWarning("SkinnableLocalizedText: invalid locale key! " + skin.localeKey);
        }
    }
}

/// <summary>Moves a part to the entry's anchored position and gives it the entry's size.</summary>
public class SkinnableLayout : SkinnableBase<Transform>
{
    protected override Transform FindSkinnableComponent() => Transform;

    public override void ApplySkins()
    {
        LayoutSkin skin = SkinManager.GetLayoutSkin(skinnableId);
        if (skin == null || _skinnableComponent == null) return;
        Lumaris.Engine.UI.RectTransform rect = SceneObject.GetComponent<Lumaris.Engine.UI.RectTransform>();
        if (rect != null) rect.AnchoredPosition = new System.Numerics.Vector2(skin.x, skin.y);
        else _skinnableComponent.LocalPosition = new System.Numerics.Vector3(skin.x, skin.y, _skinnableComponent.LocalPosition.Z);
        SizedViews.SetSize(SceneObject, skin.width, skin.height);
    }
}

/// <summary>The size of a laid-out part, where the object has one.</summary>
public static class SizedViews
{
    private static readonly ConditionalWeakTable<SceneObject, StrongBox<System.Numerics.Vector2>> sizes = new ConditionalWeakTable<SceneObject, StrongBox<System.Numerics.Vector2>>();

    /// <summary>Writes the size through the widget layer when registered, else keeps it on the object.</summary>
    public static Action<SceneObject, float, float> Setter { get; set; }

    static SizedViews() => WidgetViews.Register();

    public static void SetSize(SceneObject obj, float width, float height)
    {
        if (obj == null) return;
        if (Setter != null)
        {
            Setter(obj, width, height);
            return;
        }
        SetStored(obj, width, height);
    }

    internal static void SetStored(SceneObject obj, float width, float height)
    {
        sizes.GetValue(obj, _ => new StrongBox<System.Numerics.Vector2>()).Value = new System.Numerics.Vector2(width, height);
    }

    public static System.Numerics.Vector2 GetSize(SceneObject obj) =>
        obj != null && sizes.TryGetValue(obj, out StrongBox<System.Numerics.Vector2> box) ? box.Value : System.Numerics.Vector2.Zero;
}

/// <summary>
/// Puts the entry's template under itself, replacing the template a previous skin put there; the children
/// the part was authored with stay.
/// </summary>
public class SkinnableTemplate : SkinnableBase<Transform>
{
    public readonly HashSet<Transform> ChildrenInstanceIds = new HashSet<Transform>();

    protected override Transform FindSkinnableComponent() => Transform;

    protected override void OnCreated()
    {
        ChildrenInstanceIds.Clear();
        Record(Transform);
        base.OnCreated();
    }

    private void Record(Transform t)
    {
        ChildrenInstanceIds.Add(t);
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf) Record(child);
        }
    }

    public override void ApplySkins()
    {
        TemplateSkin skin = SkinManager.GetTemplateSkin(skinnableId);
        if (skin == null)
        {
            QZDebug.LogWarning("[" + GetType().Name + "] no template skin can be found for " + SceneObject.Name);
            return;
        }
        var added = new List<SceneObject>();
        CollectAdded(Transform, added);
        foreach (SceneObject o in added) QZApp.InstanceManager.Destroy(o);
        if (skin.template != null) QZApp.InstanceManager.Instantiate(skin.template, Transform, false);
    }

    private void CollectAdded(Transform t, List<SceneObject> added)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf || child.SceneObject.IsDestroyed) continue;
            if (!ChildrenInstanceIds.Contains(child)) added.Add(child.SceneObject);
            else CollectAdded(child, added);
        }
    }
}

/// <summary>Re-colours the outline and the shadow of a text that has them.</summary>
public class SkinnableTextEffect : SkinnableBase<Lumaris.Engine.UI.Text>
{
    public override void ApplySkins()
    {
        TextEffectSkin skin = SkinManager.GetTextEffectSkin(skinnableId);
        if (skin == null || _skinnableComponent == null) return;
        bool hasOutline = _skinnableComponent.OutlineWidth > 0f;
        bool hasShadow = _skinnableComponent.ShadowOffset != System.Numerics.Vector2.Zero;
        if (hasOutline && skin.GetOutlineColor(out Color outline)) _skinnableComponent.OutlineColor = outline;
        if (hasShadow && skin.GetShadowColor(out Color shadow)) _skinnableComponent.ShadowColor = shadow;
    }
}

/// <summary>Re-colours a raw image and swaps its texture (by picture name).</summary>
public class SkinnableRawImage : SkinnableBase<Lumaris.Engine.UI.RawImage>
{
    public override void ApplySkins()
    {
        RawImageSkin skin = SkinManager.GetRawImageSkin(skinnableId);
        if (skin == null || _skinnableComponent == null) return;
        if (skin.GetColor(out Color c)) _skinnableComponent.Color = c;
        if (skin.GetRawImage(out string texture))
        {
            Texture t = Sprites.Get(texture)?.Texture;
            if (t != null) _skinnableComponent.Texture = t;
        }
    }
}
