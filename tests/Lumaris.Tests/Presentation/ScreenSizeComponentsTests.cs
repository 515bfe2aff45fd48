/*
 * Checks the components that fit cameras, sprites and panels to the screen, by setting a screen
 * size, building a small scene and stepping frames. The components do their work during a frame,
 * so everything they read (screen size, camera, sprite, parent) has to be in place before the
 * step. Expected values follow from the sizes set in each test, not from the real display.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class ScreenSizeComponentsTests
{
    private readonly PresentationFixture fx = new PresentationFixture();

    [Theory]
    [InlineData(540, 960, 2.844883f)]  // 9:16: 1.905064 / 0.5625 = 3.387 > 2.844883
    [InlineData(720, 960, 2.5400853f)] // 3:4: 1.905064 / 0.75 = 2.540
    public void CameraResizerPicksTheSizeForTheScreen(int width, int height, float expected)
    {
        Screen.SetSize(width, height);
        int adjusted = 0;
        // Subscribed before the resizer is added, so the adjustment made in the first frame is
        // counted.
        CameraResizer.OnCameraAdjusted += () => adjusted++;
        var obj = new SceneObject("Camera");
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        var resizer = obj.AddComponent<CameraResizer>();
        fx.Step();

        Assert.Equal(expected, camera.OrthographicSize, 4);
        Assert.Equal(1, adjusted);
        Assert.Same(resizer, CameraResizer.instance);
        // The width comes from the camera's size before it was adjusted: for 540 x 960 it is 5 x
        // 540 / 960 = 2.8125, not a value based on 2.844883.
        Assert.Equal(5f * width / height, resizer.cameraWidth, 4);

        // A second call finds the size already correct and raises no event, so listeners are not
        // told about changes that did not happen.
        resizer.AdjustCameraSize(); // already right: nothing to report
        Assert.Equal(1, adjusted);
    }

    [Fact]
    public void SpriteOfTheClosestResolutionIsChosenAndScaledToTheCamera()
    {
        Screen.SetSize(1080, 1920);
        // Both sprites have to be registered by name first, because the images below refer to them
        // only by that name.
        foreach (var (name, h) in new[] { ("bg1920", 1920), ("bg2560", 2560) })
            Sprites.Register(new Sprite(name, Texture.FromPixels(name, 4, 8, new uint[32]), pixelsPerUnit: 2f));
        var cam = new SceneObject("Main").AddComponent<Camera>();
        cam.OrthographicSize = 3f;
        var obj = new SceneObject("Background");
        obj.AddComponent<SpriteRenderer>();
        var chooser = obj.AddComponent(new ChangeSpriteByResolution
        {
            images =
            {
                new ImageByResolution { resolution = 1920, image = "bg1920", aspectRatio = 0.5625f },
                new ImageByResolution { resolution = 2560, image = "bg2560", aspectRatio = 0.5625f },
            },
        });
        chooser.sceneCamera = cam;
        fx.Step();

        // The screen is 1920 high, so the first image matches exactly and the other is 640 away.
        Assert.Equal("bg1920", obj.GetComponent<SpriteRenderer>().Sprite.Name);
        Assert.Equal(new Vector3(3f, 3f, 0f), obj.Transform.LocalScale); // 4 x 3 / (8 px / 2 px per unit)
    }

    /// <summary>
    /// The picture's parent is scaled by 2, so a shift worked out in world units has to be
    /// converted back to local ones. Skipping that would move the picture twice as far as needed.
    /// </summary>
    [Fact]
    public void PictureDrawnFromItsCornerIsCentredOnItsParent()
    {
        var parent = new SceneObject("Frame");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var obj = new SceneObject("Picture");
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<SpriteRenderer>().Sprite = new Sprite("pic", Texture.FromPixels("pic", 4, 8, new uint[32]), pixelsPerUnit: 2f);
        obj.AddComponent<CentralizeTextureMesh>();
        fx.Step();
        // 2 x 4 units drawn at scale 2: half extents 2 and 4 in the world, 1 and 2 locally.
        Assert.Equal(new Vector3(-1f, 2f, 0f), obj.Transform.LocalPosition);
    }

    [Fact]
    public void SafeAreaPanelFitsTheSafeAreaScaledToItsCanvas()
    {
        // The safe area takes 0.8 of the screen in each direction and starts at 0.1 of it (100 of
        // 1000, 200 of 2000). The checks below apply these fractions to the canvas size, whatever
        // that is.
        Screen.SetSize(1000, 2000, new ScreenRect(100, 200, 800, 1600));
        Canvas canvas = UIFactory.Canvas("Canvas", Lumaris.Engine.UI.CanvasLayer.Default);
        SceneObject panel = UIFactory.Element("Safe", canvas.Transform);
        var safe = panel.AddComponent<QZSafeArea>();
        fx.Step();
        fx.Step();

        Vector2 size = canvas.Size;
        RectTransform rect = panel.GetComponent<RectTransform>();
        Assert.Equal(size.X * 0.8f, rect.SizeDelta.X, 2);
        Assert.Equal(size.Y * 0.8f, rect.SizeDelta.Y, 2);
        Assert.Equal(size.X * 0.1f, rect.AnchoredPosition.X, 2);
        Assert.Equal(size.Y * 0.1f, rect.AnchoredPosition.Y, 2);
        // Unlike the panel, the offsets are in screen pixels: the right margin is 1000 - 100 - 800
        // = 100 and the top one 2000 - 200 - 1600 = 200.
        Assert.Equal((100, 100, 200, 200), QZSafeArea.GetSafeAreaOffsets());
    }

    [Fact]
    public void SafeAreaPanelOutsideACanvasIsRefused()
    {
        // Clears earlier messages, so the error found at the end can only come from this panel.
        EngineConsole.ClearRecent();
        var parent = new SceneObject("NotACanvas");
        var panel = new SceneObject("Safe");
        panel.Transform.SetParent(parent.Transform, false);
        // No frame is stepped after this, so the missing canvas has to be reported while the
        // component is being added.
        panel.AddComponent<QZSafeArea>();
        Assert.True(EngineConsole.Contains(LogLevel.Error, "Must have Parent Canvas"));
    }
}
