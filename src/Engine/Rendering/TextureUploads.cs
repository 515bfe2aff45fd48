using Lumaris.Engine.UI;

namespace Lumaris.Engine;

/// <summary>
/// Pictures to put on the GPU before they are first drawn. The window backend makes a texture on its first draw,
/// which reads and decodes the file in that frame; a screen built hidden (a dialog, a badge) asks for its pictures
/// here while its scene loads, so showing it later reads nothing. Without a backend that uploads, nothing is kept.
/// </summary>
public static class TextureUploads
{
    private static readonly List<Texture> pending = new List<Texture>();
    private static readonly HashSet<Texture> queued = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
    private static readonly List<Image> images = new List<Image>();

    /// <summary>True when a backend that uploads textures is installed.</summary>
    public static bool Supported { get; set; }

    public static IReadOnlyList<Texture> Pending => pending;

    /// <summary>Asks for the texture to be uploaded at the next draw (once, however often asked).</summary>
    public static void Request(Texture texture)
    {
        if (!Supported || texture == null || !queued.Add(texture)) return;
        pending.Add(texture);
    }

    /// <summary>Asks for the pictures of every image under the object, hidden ones included.</summary>
    public static void RequestPictures(SceneObject root)
    {
        if (!Supported || root == null) return;
        images.Clear();
        root.GetComponentsInChildren(images, includeInactive: true);
        foreach (var image in images) Request(image.Sprite?.Texture);
        images.Clear();
    }

    /// <summary>Backend: takes the textures asked for since the last call.</summary>
    public static int TakePending(List<Texture> into)
    {
        into.AddRange(pending);
        pending.Clear();
        queued.Clear();
        return into.Count;
    }

    internal static void Reset()
    {
        pending.Clear();
        queued.Clear();
        Supported = false;
    }
}
