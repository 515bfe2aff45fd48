/*
 * Checks the static Utils helpers that turn the main camera and the screen size into a view
 * rectangle. The half height is the orthographic size, the half width is that size times width /
 * height, and the bounds are the camera position minus and plus these extents. Tests set the
 * screen, add cameras to scene objects and call the helpers, which must look both up again on each
 * call.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class CameraUtilsTests : EngineTestBase
{
    private static Camera AddCamera(string name, float size, float x = 0f, float y = 0f, int depth = 0, bool main = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, y, -10f);
        return obj.AddComponent(new Camera { OrthographicSize = size, Depth = depth, IsMain = main });
    }

    private static void Near(Vector2 expected, Vector2 actual, string what)
    {
        // A distance is compared instead of exact equality because ratios such as 16 / 9 have no
        // exact float value.
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// First row: 1080 / 1920 = 0.5625, and 5 * 0.5625 gives the half width 2.8125.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5f, 0f, 0f, 2.8125f, 5f)]
    [InlineData(1920, 1080, 5f, 3f, -2f, 8.888889f, 5f)]
    [InlineData(540, 960, 7.5f, 1.5f, 10f, 4.21875f, 7.5f)]
    [InlineData(1000, 1000, 2f, -4f, 0.5f, 2f, 2f)]
    public void Extents_follow_the_screen_aspect_and_bounds_sit_around_the_camera(
        int width, int height, float size, float x, float y, float extentX, float extentY)
    {
        Screen.SetSize(width, height);
        var cam = AddCamera("Main", size, x, y);

        Assert.Same(cam, Utils.camera);
        var extents = new Vector2(extentX, extentY);
        Near(extents, Utils.GetCameraExtents(), "extents");
        Near(new Vector2(x, y) - extents, Utils.GetCameraBoundsMin(), "bounds min");
        Near(new Vector2(x, y) + extents, Utils.GetCameraBoundsMax(), "bounds max");
        Assert.Empty(Console.Texts("error"));
    }

    [Fact]
    public void The_helpers_read_the_current_main_camera_and_screen_each_time()
    {
        Screen.SetSize(1080, 1920);
        AddCamera("Back", 5f, depth: 0);
        var front = AddCamera("Front", 10f, 2f, 2f, depth: 3);
        AddCamera("Minimap", 50f, depth: 9, main: false);

        // Front wins with depth 3 over 0; Minimap has depth 9 but is not a main camera. The half
        // width is 10 * 0.5625 = 5.625, and the position (2, 2) moves the upper bound to (7.625,
        // 12).
        Near(new Vector2(5.625f, 10f), Utils.GetCameraExtents(), "the deepest main camera");
        Near(new Vector2(7.625f, 12f), Utils.GetCameraBoundsMax(), "its bounds");

        front.Transform.Position = new Vector3(-1f, 0f, -10f);
        Screen.SetSize(1920, 1080);
        Near(new Vector2(17.777779f, 10f), Utils.GetCameraExtents(), "after a resize");
        Near(new Vector2(-18.777779f, -10f), Utils.GetCameraBoundsMin(), "after a move and a resize");

        // Switching the object off removes its camera from the choice, so Back with size 5 takes
        // over: 5 * 1920 / 1080 = 8.888889.
        front.SceneObject.SetActive(false);
        Near(new Vector2(8.888889f, 5f), Utils.GetCameraExtents(), "the other main camera once the front one is off");
    }

    [Fact]
    public void Without_a_main_camera_the_extents_and_bounds_are_zero_and_an_error_is_logged()
    {
        AddCamera("Minimap", 50f, 4f, 4f, main: false);

        Assert.Null(Utils.camera);
        Assert.Equal(Vector2.Zero, Utils.GetCameraExtents());
        Assert.Equal(Vector2.Zero, Utils.GetCameraBoundsMin());
        Assert.Equal(Vector2.Zero, Utils.GetCameraBoundsMax());
        var errors = Console.Texts("error");
        // One error per helper call is expected, so a bounds helper that logged a second time
        // through the extents helper would break this count.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("Utils: no main camera", e));
    }
}
