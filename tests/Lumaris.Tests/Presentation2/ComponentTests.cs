/*
 * Checks small presentation components on a headless engine: touch interactions, sprite ordering,
 * resolution variants, scaling, animation flags, delayed destruction and camera sizing. xUnit
 * builds a new test instance for each case, so the constructor gives each one a newly created
 * engine and clears the static interaction flag. Tests of pure calculations call the component's
 * function directly, while those that depend on frames or time advance the engine by hand. Screen
 * size and touches are static inputs and must be set before the code that reads them runs.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation2;

public class ComponentTests
{
    private readonly HeadlessEngine engine;

    public ComponentTests()
    {
        engine = HeadlessEngine.Create();
        // The flag is static and outlives the test instance, so a value left true by one case
        // would carry into the next.
        QZInteractionLib.singleInteractionInCourse = false;
    }

    /// <summary>
    /// At a height of 1920 a vertical move of 19 is still a tap and 20 is not, which places the
    /// limit at about 1% of the height (19/1920 is just under, 20/1920 just over).
    /// </summary>
    [Theory]
    [InlineData(5, 3, true)]
    [InlineData(20, 0, false)]
    [InlineData(0, 19, true)]
    [InlineData(0, 20, false)]
    public void TapIsASmallShareOfTheScreen(float dx, float dy, bool tap)
    {
        Screen.SetSize(1080, 1920);
        var i = new Interaction(new Vector2(100, 100), InteractionType.touch, default);
        i.position = new Vector2(100 + dx, 100 + dy);
        Assert.Equal(tap, i.tap);
    }

    [Fact]
    public void OnlyOneTouchInteractionAtATimeUntilItEnds()
    {
        var host = new SceneObject("Host").AddComponent<DefaultAnimActions>();
        InputState.SetTouches(new[] { new Touch(1, new Vector2(10, 10), TouchPhase.Began) });
        Interaction i = QZInteractionLib.GetSingleTouchInteraction();
        Assert.NotNull(i);
        int moves = 0;
        bool ended = false;
        i.MonitorTouch(host, _ => moves++, _ => ended = true);
        // The touch is still down, yet a second request gets null because the first interaction is
        // being monitored.
        Assert.Null(QZInteractionLib.GetSingleTouchInteraction());

        // With no touches left the monitored interaction has to end. The loop allows it up to
        // three frames and stops early once the end callback has run.
        InputState.SetTouches(ReadOnlySpan<Touch>.Empty);
        for (int f = 0; f < 3 && !ended; f++) engine.Step();

        Assert.True(ended);
        Assert.True(moves >= 1);
        InputState.SetTouches(new[] { new Touch(2, new Vector2(10, 10), TouchPhase.Began) });
        Assert.NotNull(QZInteractionLib.GetSingleTouchInteraction());
        // Touches are static input, so they are emptied again before the test ends.
        InputState.SetTouches(ReadOnlySpan<Touch>.Empty);
    }

    /// <summary>
    /// The order is y times the factor with the sign turned round. 2.35 * 10 is about 23.5 and
    /// gives -23, not -24; -1.7 gives 17, so a lower sprite gets the higher order.
    /// </summary>
    [Theory]
    [InlineData(2.35f, -23)]
    [InlineData(-1.7f, 17)]
    [InlineData(0f, 0)]
    public void LowerSpritesDrawInFront(float y, int order) => Assert.Equal(order, SortSpriteByYDistance.SortingOrderFor(y, 10f));

    [Fact]
    public void SortingOrderFollowsTheObjectEachFrame()
    {
        var obj = new SceneObject("Tree");
        SpriteRenderer r = obj.AddComponent<SpriteRenderer>();
        obj.AddComponent<SortSpriteByYDistance>();
        // Moved after the component was added, so the order can only be right if it is worked out
        // again while frames run.
        obj.Transform.Position = new Vector3(0, 2.35f, 0);
        engine.StepFrames(2);
        Assert.Equal(-23, r.SortingOrder);
    }

    /// <summary>
    /// Both limits belong to the smaller variant: 568 is still ld and 1136 still sd, and one pixel
    /// more moves to the next variant.
    /// </summary>
    [Theory]
    [InlineData(1136, SpriteManager.ApplicationResolution.sd, 0.5f)]
    [InlineData(1137, SpriteManager.ApplicationResolution.hd, 1f)]
    [InlineData(569, SpriteManager.ApplicationResolution.sd, 0.5f)]
    [InlineData(568, SpriteManager.ApplicationResolution.ld, 0.25f)]
    public void ResolutionVariantByScreenHeight(int height, SpriteManager.ApplicationResolution variant, float scale)
    {
        Screen.SetSize(640, height);
        SpriteManager.SetResolutionVariant();
        Assert.Equal(variant, SpriteManager.currentResolution);
        Assert.Equal(scale, SpriteManager.scaleFactor);
    }

    [Theory]
    [InlineData("UI/Icons/coin", SpriteManager.ApplicationResolution.sd, "UI/Icons/SD/coin")]
    [InlineData("coin", SpriteManager.ApplicationResolution.hd, "HD/coin")]
    public void VariantFolderGoesBeforeThePictureName(string path, SpriteManager.ApplicationResolution variant, string expected) =>
        Assert.Equal(expected, SpriteManager.GetLocation(path, variant));

    /// <summary>
    /// The folder is matched in either case. When it is the last segment only the name goes, so
    /// "UI/hd" keeps its slash.
    /// </summary>
    [Theory]
    [InlineData("UI/SD/coin", "UI/coin")]
    [InlineData("UI/hd", "UI/")]
    [InlineData("coin", "coin")]
    public void CleanPathDropsVariantFolders(string path, string expected) => Assert.Equal(expected, SpriteManager.CleanPath(path));

    /// <summary>
    /// The result moves in steps and is not the ratio: 1920/2272 is about 0.85 but gives 0.25. Half
    /// and a quarter of 2272 are 1136 and 568, and the other two heights fall below one each.
    /// </summary>
    [Theory]
    [InlineData(1920, 0.25f)]
    [InlineData(1000, 0.5f)]
    [InlineData(500, 1f)]
    public void ScaleByResolutionSteps(int height, float scale) => Assert.Equal(scale, AdjustScaleByResolution.ScaleFor(height, 2272f, false));

    [Fact]
    public void AnimationEndedFlagClearsAfterItsThreshold()
    {
        var a = new SceneObject("Anim").AddComponent<DefaultAnimActions>();
        int raised = 0;
        a.OnAnimationEnded += () => raised++;
        a.AnimationEnded();
        Assert.True(a.animationClipEnded);
        Assert.Equal(1, raised);
        // 0.05 seconds leave the flag set and 0.12 in total clear it, so the threshold lies
        // between them.
        engine.StepSeconds(0.05f, 0.01f);
        Assert.True(a.animationClipEnded);
        engine.StepSeconds(0.07f, 0.01f);
        Assert.False(a.animationClipEnded);
    }

    [Fact]
    public void DestroyDelayedRemovesTheObjectInRealTime()
    {
        var a = new SceneObject("Fx").AddComponent<DefaultAnimActions>();
        a.DestroyDelayed(0.2f);
        engine.StepSeconds(0.1f);
        Assert.False(a.SceneObject.IsDestroyed);
        engine.StepSeconds(0.2f);
        Assert.True(a.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The size is height / (2 * 100 * zoom). 1920 gives 9.6 at zoom 1, 3840 gives 9.6 at zoom 2,
    /// and 1080 gives 5.4 because the zoom does not drop below 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 9.6f)]
    [InlineData(3840, 9.6f)]
    [InlineData(1080, 5.4f)]
    public void PerfectPixelZoomsByWholeSteps(int height, float expected)
    {
        Screen.SetSize(1080, height);
        var p = new SceneObject("Cam").AddComponent<PerfectPixel>();
        p.referenceOrthographicSize = 1920;
        p.referencePixelsPerUnit = 100f;
        Assert.Equal(expected, p.ComputeSize(), 3);
    }

    [Fact]
    public void PerfectPixelOverrideInterpolatesPixelsPerUnit()
    {
        var o = new PerfectOverride { minReferenceOrthographicSize = 1000, maxReferenceOrthographicSize = 2000, minPPU = 100, maxPPU = 200 };
        // 1500 is halfway between 1000 and 2000, so the result is halfway between 100 and 200.
        Assert.Equal(150f, o.GetReferenceOrthographicSize(1500));
        var p = new SceneObject("Cam").AddComponent<PerfectPixel>();
        p.overrides.Add(o);
        // The lower bound is inclusive: 1000 finds the override and 999 finds none.
        Assert.Same(o, p.FindOverride(1000));
        Assert.Null(p.FindOverride(999));
    }
}
