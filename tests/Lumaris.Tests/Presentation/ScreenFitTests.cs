/*
 * Checks the pure screen-fitting arithmetic with plain numbers, without an engine or scene. The
 * cases cover the camera size for an aspect ratio, the choice of a background by resolution, safe
 * area margins and scaling, and the test for a changed screen. The components that apply these
 * rules to scene objects need frames to run, whereas here each call returns its result directly.
 */
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class ScreenFitTests
{
    [Theory]
    [InlineData(9f / 16f, 2.844883f)]   // 1.905064 / 0.5625 = 3.387 > target
    [InlineData(3f / 4f, 2.5400853f)]   // 1.905064 / 0.75 = 2.540 < target
    public void CameraSizeWithTheDefaults(float aspect, float expected)
    {
        Assert.Equal(expected, ScreenFit.CameraSize(aspect, 2.844883f, 1.905064f), 4);
    }

    [Fact]
    public void SpriteOfTheClosestResolutionWins()
    {
        var images = new List<ImageByResolution>
        {
            new ImageByResolution { resolution = 2560, aspectRatio = 0.5625f, image = "bg2560" },
            new ImageByResolution { resolution = 1920, aspectRatio = 0.5625f, image = "bg1920" },
        };
        // The second entry is 0 away from 1920 and the first 640 away, so index 1 wins although it
        // comes later in the list.
        Assert.Equal(1, ScreenFit.ChooseByResolution(images, 1080f / 1920f, 1920, 1.2e-7f));
    }

    [Fact]
    public void OnlySpritesAtLeastAsWideAsTheScreenQualifyAndTiesKeepTheEarlier()
    {
        // Sprites are scaled to the screen height, so one made for a narrower screen would leave bars.
        var images = new List<ImageByResolution>
        {
            new ImageByResolution { resolution = 1920, aspectRatio = 0.5f },    // narrower than 9:16
            new ImageByResolution { resolution = 1800, aspectRatio = 0.75f },
            new ImageByResolution { resolution = 2040, aspectRatio = 0.75f },   // same distance, later
        };
        // The first entry matches 1920 exactly but its ratio 0.5 is below 0.5625, so it is out.
        // The other two are both 120 away, and the earlier one is kept.
        Assert.Equal(1, ScreenFit.ChooseByResolution(images, 0.5625f, 1920, 1.2e-7f));
        // With only the too narrow entry left nothing qualifies, and the result is -1 rather than
        // an index.
        Assert.Equal(-1, ScreenFit.ChooseByResolution(images.Take(1).ToList(), 0.5625f, 1920, 1.2e-7f));
    }

    /// <summary>
    /// The top margin is 2436 - 102.7 - 2289.5 = 43.8 and becomes 43, the bottom one 102.7 becomes
    /// 102. Rounding would give 44 and 103.
    /// </summary>
    [Fact]
    public void SafeAreaOffsetsAreTruncatedMargins()
    {
        // 1125 x 2436 screen with a 1125 x 2289.5 safe area starting 102.7 px up.
        Assert.Equal((0, 0, 43, 102), ScreenFit.SafeAreaOffsets(1125, 2436, 0, 102.7f, 1125, 2289.5f));
    }

    [Fact]
    public void SafeAreaIsScaledToTheParent()
    {
        // The parent is half the screen in both directions (500 of 1000, 1000 of 2000), so
        // position and size are halved.
        var r = ScreenFit.SafeAreaInParent(1000, 2000, 100, 200, 800, 1600, 500, 1000);
        Assert.Equal((50f, 100f, 400f, 800f), r);
    }

    /// <summary>
    /// The old size is 100 x 200. Half a pixel in both directions is not a change, one whole pixel
    /// in either is, and a safe area change or a force counts even at the same size.
    /// </summary>
    [Theory]
    [InlineData(100.5f, 200.5f, false, false, false)]
    [InlineData(101f, 200f, false, false, true)]
    [InlineData(100f, 199f, false, false, true)]
    [InlineData(100f, 200f, true, false, true)]
    [InlineData(100f, 200f, false, true, true)]
    public void ScreenChangeNeedsOnePixelOrASafeAreaChangeOrAForce(float w, float h, bool safe, bool forced, bool expected)
    {
        Assert.Equal(expected, ScreenFit.HasScreenChanged(100f, 200f, w, h, safe, forced));
    }
}
