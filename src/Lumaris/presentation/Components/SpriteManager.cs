/*
 * Chooses a picture variant from the screen height and builds sprite paths for it.
 * SetResolutionVariant fills the shared static fields when the component starts; until then the
 * variant is general and LoadSprite uses paths without a variant folder. A later height change
 * counts only once SetResolutionVariant runs again.
 */
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Picture variants by screen height: hd, sd and ld folders.</summary>
public class SpriteManager : Behaviour
{
    public enum ApplicationResolution
    {
        hd = 0,
        sd = 1,
        ld = 2,
        general = 3,
    }

    public static ApplicationResolution currentResolution = ApplicationResolution.general;
    public static float scaleFactor = 1f;
    public static float inverseScaleFactor = 1f;

    protected override void OnStart() => SetResolutionVariant();

    public static void SetResolutionVariant()
    {
        int h = Screen.Height;
        if (h >= 1137) (currentResolution, scaleFactor, inverseScaleFactor) = (ApplicationResolution.hd, 1f, 0.25f);
        else if (h >= 569) (currentResolution, scaleFactor, inverseScaleFactor) = (ApplicationResolution.sd, 0.5f, 0.5f);
        else (currentResolution, scaleFactor, inverseScaleFactor) = (ApplicationResolution.ld, 0.25f, 1f);
    }

    public static Sprite LoadSprite(string path, bool dirtyPath)
    {
        // Without this step a path that already names a variant, such as ui/HD/btn, would become
        // ui/HD/HD/btn.
        if (dirtyPath) path = CleanPath(path);
        string location = currentResolution == ApplicationResolution.general ? path : GetLocation(path, currentResolution);
        return Sprites.Get(location);
    }

    public static string GetLocation(string path, ApplicationResolution variant)
    {
        string[] parts = (path ?? string.Empty).Split('/');
        // The variant goes before the last part: ui/btn with sd gives ui/SD/btn. Split yields at
        // least one part, so a null path gives SD/.
        parts[^1] = variant.ToString().ToUpperInvariant() + "/" + parts[^1];
        return string.Join("/", parts);
    }

    public static bool IsVariantFolder(string folderName)
    {
        string lower = (folderName ?? string.Empty).ToLowerInvariant();
        return lower is "hd" or "sd" or "ld";
    }

    public static string CleanPath(string path)
    {
        var kept = new List<string>();
        string[] parts = (path ?? string.Empty).Split('/');
        foreach (string p in parts)
        {
            if (!IsVariantFolder(p)) kept.Add(p);
        }
        string joined = string.Join("/", kept);
        // A path that ends in a variant folder stays a folder path: ui/hd becomes ui/, which
        // GetLocation can turn into ui/SD/.
        if (parts.Length > 0 && IsVariantFolder(parts[^1])) joined += "/";
        return joined;
    }
}

/// <summary>A record nothing reads.</summary>
public sealed class SpriteManagerEntry
{
    public string filePath;
}
