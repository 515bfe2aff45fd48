using Lumaris.Engine;
using Lumaris.Engine.Rendering;

namespace Lumaris.Presentation;

/// <summary>An image a skin can re-colour and give another picture.</summary>
public interface IImageView
{
    Color Color { get; set; }

    /// <summary>The picture's resource path.</summary>
    string Sprite { get; set; }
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
