/*
 * Checks cameras, touch hits, sprites, template data, sorting layers and screenshots on an engine
 * without a window. Components are built on scene objects and queried directly, without running
 * frames. Several failed requests are judged twice, by their result and by the message left in the
 * static console. The pixel positions rest on the screen size given in the RenderingTests
 * constructor.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Xunit;

namespace Engine.Tests.Rendering;

public class RenderingTests : IDisposable
{
    /// <summary>
    /// At 540 by 960 the screen centre is (270, 480), the point most position checks start from.
    /// </summary>
    public RenderingTests() => HeadlessEngine.Create(new EngineOptions { EchoConsole = false, ScreenWidth = 540, ScreenHeight = 960 });

    /// <summary>
    /// Replaces the engine with a default one, so this screen size does not carry over to later
    /// tests.
    /// </summary>
    public void Dispose() => HeadlessEngine.Create();

    [Fact]
    public void CameraMapsWorldAndScreenBothWays()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5f;                 // 960 px show 10 units: 96 px per unit
        cam.Transform.Position = new Vector3(2, 1, 0);
        Assert.Equal(new Vector2(270, 480), cam.WorldToScreen(new Vector3(2, 1, 0)));
        // One unit right adds 96 pixels and two units down subtract 192, giving (366, 288): screen
        // y grows upwards. The next check takes the same point back to the world.
        Assert.Equal(new Vector2(270 + 96, 480 - 192), cam.WorldToScreen(new Vector3(3, -1, 0)));
        Assert.Equal(new Vector3(3, -1, 0), cam.ScreenToWorld(new Vector2(366, 288)));
        // Extents are half sizes: 5 units high and 5 · 540 / 960 = 2.8125 wide.
        Assert.Equal(new Vector2(5f * 540 / 960, 5f), cam.Extents);
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void CameraTouchLayerHitsTheFrontColliderAndFallsBackToTheCamera()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var layer = cam.SceneObject.AddComponent<CameraTouchLayer>();
        // The pieces are the same size and share one position, so only the sorting order decides
        // which is hit.
        SceneObject Piece(string name, int order)
        {
            var o = new SceneObject(name);
            o.AddComponent<SpriteRenderer>().SortingOrder = order;
            o.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
            return o;
        }
        var back = Piece("back", 0);
        var front = Piece("front", 5);
        Assert.True(layer.Hit(new Vector2(270, 480), out var hit));
        Assert.Equal(front, hit);
        // With the front piece inactive, the same point must fall through to the one behind it.
        front.SetActive(false);
        Assert.True(layer.Hit(new Vector2(270, 480), out hit));
        Assert.Equal(back, hit);
        Assert.True(layer.Hit(new Vector2(10, 10), out hit));   // nothing there: the screen-wide camera
        Assert.Equal(cam.SceneObject, hit);
        // Without the full-screen fallback, the point that just returned the camera hits nothing.
        layer.Fullscreen = false;
        Assert.False(layer.Hit(new Vector2(10, 10), out _));
        // The interface layer comes first: with no canvas the camera layer answers the gesture system.
        Assert.Equal(back, Gestures.HitTest(new Vector2(270, 480), out _));
    }

    [Fact]
    public void SpritesLoadByNameWithTheirSizeAndSliceBorders()
    {
        var s = Sprites.Get("Art/UI/button_green");
        Assert.NotNull(s);
        Assert.Equal((96, 96), (s.Width, s.Height));
        // Borders of 32 on each side of a 96-pixel sprite leave a 32-pixel centre.
        Assert.Equal(new Vector4(32, 32, 32, 32), s.Border);
        Assert.Null(Sprites.Get("Art/Nope/missing"));
        Assert.True(EngineConsole.Contains(LogLevel.Error, "Sprites: no sprite named Art/Nope/missing"));
        // A name no file can have (template data naming "Art/UI/\0icon") is a missing sprite too, not a crash.
        Assert.Null(Sprites.Get("Art/UI/\0icon"));
        Assert.True(EngineConsole.Contains(LogLevel.Error, "Sprites: no sprite named Art/UI/\0icon"));
    }

    [Fact]
    public void TemplateDataSetsUpDrawingComponents()
    {
        // Components are given by type name, and their settings keys by property name in either
        // case, such as sortingOrder or X. The sprite is given as a path and resolved to a Sprite;
        // TapGesture has no settings and must still be added.
        var t = Templates.Parse("piece", """
        {"name":"Piece","components":[
          {"type":"SpriteRenderer","settings":{"sprite":"Art/Pieces/piece_red","sortingOrder":3,"sortingLayerName":"Pieces","color":{"r":1,"g":0.5,"b":0.5,"a":1}}},
          {"type":"BoxCollider2D","settings":{"size":{"X":1,"Y":1}}},
          {"type":"TapGesture"}
        ]}
        """);
        var obj = SceneObject.Instantiate(t);
        var r = obj.GetComponent<SpriteRenderer>();
        Assert.Equal("Art/Pieces/piece_red", r.Sprite.Name);
        Assert.Equal(3, r.SortingOrder);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), r.Color);
        Assert.NotNull(obj.GetComponent<TapGesture>());
    }

    [Fact]
    public void SortingLayersOrderBackToFront()
    {
        SortingLayers.Set("Background", "Default", "Pieces", "Effects");
        Assert.True(SortingLayers.IndexOf("Effects") > SortingLayers.IndexOf("Pieces"));
        // An unregistered layer name gets the index of Default instead of an error.
        Assert.Equal(SortingLayers.IndexOf("Default"), SortingLayers.IndexOf("Unknown"));
    }

    [Fact]
    public void ScreenshotsAtTwiceTheSizeNeedAWindow()
    {
        // The doubled capture is dropped with a warning, not left in Pending for later.
        Screenshots.Capture("shot.png", 2);
        Assert.Empty(Screenshots.Pending);
        Assert.True(EngineConsole.Contains(LogLevel.Warning, "Screenshots: this backend cannot draw at 2x"));
    }
}

public class AssetLoaderTests : IDisposable
{
    public AssetLoaderTests() => HeadlessEngine.Create();

    public void Dispose() => HeadlessEngine.Create();

    [Fact]
    public void SpritesComeThroughTheAssetLoaderOneByOneAndByFolder()
    {
        // Both ways of loading must return the same instance, not two equal sprites.
        Assert.Same(Sprites.Get("Art/UI/icon_coin"), Assets.Load<Sprite>("Art/UI/icon_coin"));
        var pieces = Assets.LoadAll<Sprite>("Art/Pieces");
        // The count is tied to the sprites in Art/Pieces, so adding or removing one there means
        // changing it.
        Assert.Equal(10, pieces.Length);
        Assert.Equal("Art/Pieces/piece_blue", pieces[0].Name); // ordinal order of paths
        Assert.Null(Assets.Load<Lumaris.Engine.Audio.AudioClip>("Audio/none"));
    }
}
