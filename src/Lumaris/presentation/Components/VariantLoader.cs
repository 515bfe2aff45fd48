using System.Collections;
using Lumaris.Engine;
using Lumaris.Engine.Packages;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// Demonstration loader of resolution variants: at start it asks for the sprite package that fits the screen
/// ("sprites.hd" at heights 900, 1080 and 1200, else "sprites.sd"), then for the "scenes" package, from a folder
/// beside the working folder, and loads the "Demo" scene whether or not the packages were there.
/// </summary>
public class VariantLoader : Behaviour
{
    public const string DEMO_SCENE = "Demo";

    /// <summary>Where the packages are looked for: "file://" + the working folder + "/Assets/AllMyBundles/".</summary>
    public static string basePath = "file://" + Directory.GetCurrentDirectory().Replace('\\', '/') + "/Assets/AllMyBundles/";

    /// <summary>The packages this loader was given, once its routine has asked for them (null where missing).</summary>
    public AssetPackage Sprites { get; private set; }

    public AssetPackage ScenesPackage { get; private set; }

    protected override void OnStart() => StartRoutine(Load());

    /// <summary>The sprite variant for a screen height: "hd" at 900, 1080 and 1200 pixels, "sd" otherwise.</summary>
    public static string VariantFor(int screenHeight) => screenHeight is 900 or 1080 or 1200 ? "hd" : "sd";

    private IEnumerator Load()
    {
        string variant = VariantFor(Screen.Height);
        PackageRequest sprites = Request("sprites." + variant);
        yield return Wait.Until(() => sprites.IsDone);
        Sprites = sprites.Package;
        if (Sprites == null)
        {
            QZDebug.Log("load " + variant + " failed");
        }

        PackageRequest scenes = Request("scenes");
        yield return Wait.Until(() => scenes.IsDone);
        ScenesPackage = scenes.Package;
        if (ScenesPackage == null)
        {
            QZDebug.Log("load scene failed");
        }

        Scenes.Load(DEMO_SCENE);
    }

    private static PackageRequest Request(string name)
    {
        PackageRequest request = PackageCache.Shared.Request(basePath + name, default, null, name);
        request.Send();
        return request;
    }
}
