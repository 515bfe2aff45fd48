/*
 * Tests the calculations behind the town map, mostly by calling static functions with fixed inputs
 * and no running map. The first half covers placing background tiles, scheduling the animations
 * that clear an old building state, and moving or zooming the camera within bounds. The second
 * half covers what the HUD shows and when: counters, rewards, the rating popup, the video button,
 * unlock rules and the tablet's warning. Where objects are needed, the tests build small scene
 * objects and call Init or Setup-like steps themselves. Many expected values are exact results of
 * single-precision arithmetic, so reordering a formula can fail a test.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Town;

public class TownMapTests : StoryTestBase
{
    [Fact]
    public void BackgroundPieceLandsOnItsGridInSinglePrecision()
    {
        Vector3 p = BGManager.PiecePosition(new BGPiece { PositionX = 2, PositionY = 1 });
        Assert.Equal(2.521326, p.X, 6);
        Assert.Equal(3.784096, p.Y, 6);
        // Compared without tolerance, unlike X and Y. The depth is the float next to 0.87 that the
        // arithmetic yields, so computing it in double or writing the constant directly would fail
        // here.
        Assert.Equal(0.8699999f, p.Z);
        Assert.NotEqual(0.87f, p.Z);
    }

    [Fact]
    public void TwoPackagesLayOutEveryTileAndTheBoundTakesTheSecondList()
    {
        var first = new InMemoryStoryPackage("ch00") { Background = new BGPieceList { BGPieces = { new BGPiece { PositionX = 1 }, new BGPiece { PositionX = 2 } }, BoundPosition = new[] { 1f, 2f }, BoundLocalScale = new[] { 4f, 6f } } };
        var second = new InMemoryStoryPackage("ch01") { Background = new BGPieceList { BGPieces = { new BGPiece { PositionX = 3, PositionY = 1 } }, BoundPosition = new[] { 5f, -1f }, BoundLocalScale = new[] { 10f, 8f } } };
        var bound = new SceneObject("Bound");
        // With a box of size one, the extents are half of the local scale: 10 by 8 becomes 5 by 4.
        bound.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var bg = new BGManager(bound, new IStoryPackage[] { first, second });
        // Tiles add up over the packages, 2 + 1 = 3, but the bound is a single object, so the
        // second list overwrites the first.
        Assert.Equal(3, bg.Pieces.Count);
        (Vector2 centre, Vector2 extents) = bg.GetBGBounds();
        Assert.Equal(new Vector2(5f, -1f), centre);
        Assert.Equal(new Vector2(5f, 4f), extents);
    }

    /// <summary>
    /// Builds a state object with one child per entry, at the given x, and returns the parts as the
    /// controller sorted them. The children must exist before Init, which collects them.
    /// </summary>
    private static List<SingleAnimationController> Parts(params (Type type, float x)[] parts)
    {
        var root = new SceneObject("State");
        foreach (var (type, x) in parts)
        {
            var part = new SceneObject(type.Name);
            part.Transform.SetParent(root.Transform, false);
            part.Transform.Position = new Vector3(x, 0, 0);
            part.AddComponent(type);
        }

        var controller = root.AddComponent<StateAnimationController>();
        controller.Init();
        return controller.Parts.ToList();
    }

    [Fact]
    public void TransitionsStartEachCategoryAtItsDelayAndItsPartsOneAfterAnother()
    {
        // Given in a shuffled order: two fade, three grass and one last-fade part.
        List<SingleAnimationController> sorted = Parts(
            (typeof(FadeOutLastAnimationController), 0), (typeof(GrassBouncingOutAnimationController), 2), (typeof(FadeOutAnimationController), 1),
            (typeof(GrassBouncingOutAnimationController), -4), (typeof(FadeOutAnimationController), 0), (typeof(GrassBouncingOutAnimationController), 5));
        // The two fades start at 0 and 0.1, the three grass parts at 0.4, 0.5 and 0.6, and the
        // last fade at 1.8: the category's delay plus 0.1 for each part before it in that
        // category. Rounding hides the float error of the sums.
        Assert.Equal(new[] { 0f, 0.1f, 0.4f, 0.5f, 0.6f, 1.8f }, StateAnimationController.Schedule(sorted).Select(t => MathF.Round(t, 4)));
        // The category number is the first sort key, so 5 puts the last fade at the end although
        // it was given first.
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 5 }, sorted.Select(p => p.order));
        // Within a category, left to right; sweep and fade share category 0.
        Assert.Equal(new[] { -4f, 2f, 5f }, sorted.Where(p => p.order == 1).Select(p => p.Transform.Position.X));
        // Both parts are in category 0, so position decides: the sweep at -1 comes before the fade
        // at 3, against the order given.
        List<SingleAnimationController> mixed = Parts((typeof(FadeOutAnimationController), 3), (typeof(SweepOutAnimationController), -1));
        Assert.IsType<SweepOutAnimationController>(mixed[0]);
    }

    [Fact]
    public void AnAuthoredDelayIsKeptAndOnlyUnsetDelaysTakeTheDefault()
    {
        var part = new SceneObject("p").AddComponent<GrassBouncingOutAnimationController>();
        Assert.Equal(0.4f, part.categoryDelay);
        // UNSET marks a delay as open, and the first SetDelays fills it with 2. After that it
        // counts as authored, so the second call with 9 changes nothing.
        part.categoryDelay = SingleAnimationController.UNSET;
        part.SetDelays(2f, 0.3f);
        Assert.Equal(2f, part.categoryDelay);
        part.SetDelays(9f, 9f);
        Assert.Equal(2f, part.categoryDelay);
        // This delay was not cleared, so it keeps its own 0.1 through both calls.
        Assert.Equal(0.1f, part.animationDelay);
    }

    [Fact]
    public void AStateWithoutOutAnimationsSwapsAtOnceAndAStuckPartTimesOut()
    {
        var state = new SceneObject("clean").AddComponent<StateAnimationController>();
        // A garden part animates in but not out, so the state has nothing to wait for when it is
        // replaced.
        new SceneObject("garden").AddComponent<GardenAnimationController>().Transform.SetParent(state.Transform, false);
        state.Init();
        Assert.False(state.hasOutAnimations);
        Assert.True(state.hasInAnimations);
        // The latest category starts at 1.8 s. The timeout must leave it another second to play,
        // or a working part would be cut off as stuck.
        Assert.True(MapElement.ANIMATION_TIMEOUT > 1.8f + 1f);
    }

    /// <summary>
    /// The new size is size + 4 * (1 - scale), held between 3.3 and 7. For the last row, 6 + 4 *
    /// 0.1 = 6.4; for the third, 4 - 2 = 2 is raised to 3.3.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, 7f)]    // fingers together: out, stopped at 7
    [InlineData(5f, 1.25f, 4f)]   // spread: in by 1
    [InlineData(4f, 1.5f, 3.3f)]  // spread far: stopped at 3.3
    [InlineData(6f, 0.9f, 6.4f)]
    public void APinchChangesTheSizeByFourTimesOneLessTheScale(float size, float scale, float expected)
    {
        Assert.Equal(expected, CameraMapController.PinchZoom(size, scale, 3.3f, 7f), 4);
    }

    [Fact]
    public void TheViewStopsOnTheBoundsEdgeAndALargerViewKeepsTheMinimumSide()
    {
        // A centre and half sizes, the same form that GetBGBounds returns. A view of half size 3
        // by 2 may therefore move 10 - 3 = 7 sideways and 5 - 2 = 3 up or down; Z passes through
        // unchanged.
        var box = (new Vector2(0, 0), new Vector2(10, 5));
        Assert.Equal(new Vector3(7, 0, -10), CameraMapController.Clamp(new Vector3(9, 0, -10), new Vector3(3, 2, 0), box));
        Assert.Equal(new Vector3(-7, 3, 0), CameraMapController.Clamp(new Vector3(-20, 9, 0), new Vector3(3, 2, 0), box));
        // The view is taller than the bounds, so the lower limit, -5 + 6 = 1, lies above the upper
        // one, 5 - 6 = -1. The lower limit wins and Y becomes 1.
        Assert.Equal(new Vector3(2, -5 + 6, 0), CameraMapController.Clamp(new Vector3(2, 4, 0), new Vector3(3, 6, 0), box));
    }

    /// <summary>
    /// The rows cover zero velocity, zero distance, zero decay, a distance that is not a number and
    /// a negative ratio. The test fixes no duration; it demands a finite value of 0 or more, which
    /// a tween can use.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 2f)]
    [InlineData(0f, 0f, 2f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 2f)]
    [InlineData(-1f, 1f, 2f)]
    public void TheGlideNeverGetsANonFiniteOrNegativeDuration(float distance, float velocity, float decay)
    {
        float d = CameraMapController.GlideDuration(distance, velocity, decay);
        Assert.True(float.IsFinite(d) && d >= 0f, "duration " + d);
    }

    [Fact]
    public void TheCameraFitsTheBoundsAtEveryAspect()
    {
        var cameraObject = new SceneObject("cam");
        cameraObject.AddComponent<Camera>();
        var controller = cameraObject.AddComponent<CameraMapController>();
        controller.movementBoundBox = (Vector2.Zero, new Vector2(10, 10));
        // Size is half the view's height, and size times aspect half its width. At aspect 2.4 a
        // size of 7 would be 16.8 wide against a bound of 10, so it must drop to about 4.17; at
        // 0.46 it is 3.22 wide and may stay at 7.
        foreach (float aspect in new[] { 0.46f, 0.5625f, 1f, 1.43f, 2.4f })
        {
            controller.aspectRatio = aspect;
            float size = controller.FitZoom(7f);
            Assert.True(size * aspect <= 10.0001f && size <= 7f, $"aspect {aspect}: size {size}");
            // A request below the closest zoom is raised to 3.3. Even at aspect 2.4 that is 7.92
            // wide, so the bounds do not lower it again.
            Assert.Equal(3.3f, controller.FitZoom(1f));
        }
    }

    /// <summary>
    /// The stage index has already moved on after a win, so it is compared one lower: index 8 means
    /// that stage 7 was just won. Index 7 does not count although 7 is in the list, and neither
    /// does a rating stage that was not won.
    /// </summary>
    [Theory]
    [InlineData(1, 8, true)]
    [InlineData(1, 9, false)]
    [InlineData(0, 8, false)]
    [InlineData(1, 13, true)]
    [InlineData(1, 61, true)]
    [InlineData(1, 7, false)]
    public void TheRatingPopupFollowsAWonRatingStage(int wonLastMatch3, int stageIndex, bool scheduled)
    {
        Assert.Equal(new[] { 7, 12, 20, 36, 48, 60 }, MapScreenFlowController.ratingStages);
        Assert.Equal(scheduled, MapScreenFlowController.ShouldShowRating(wonLastMatch3 == 1, stageIndex));
    }

    /// <summary>
    /// Counts are held between 0 and 9999 for display; the stored number of shells is not involved.
    /// </summary>
    [Theory]
    [InlineData(10_500, "9999")]
    [InlineData(-3, "0")]
    [InlineData(12, "12")]
    public void ShellsShowWithinTheirDisplayRange(int shells, string shown) => Assert.Equal(shown, HUDCounterText.Shells(shells));

    /// <summary>
    /// The value is held between 0 and 999999 before formatting. The culture is passed in, so the
    /// result does not depend on the machine's settings, and its comma is replaced by a blank.
    /// </summary>
    [Theory]
    [InlineData(1_234_567, "999 999")]
    [InlineData(12_345, "12 345")]
    [InlineData(-5, "0")]
    public void CoinsShowCappedWithBlanksBetweenThousands(int coins, string shown) =>
        Assert.Equal(shown, HUDCounterText.Coins(coins, CultureInfo.GetCultureInfo("en-US")));

    [Fact]
    public void ATiledSpritePlacesItsTilesAroundItsCentre()
    {
        // The sets drop repeated coordinates and sort the rest, leaving the distinct columns and
        // rows.
        var xs = new SortedSet<float>();
        var ys = new SortedSet<float>();
        for (int c = 0; c < 3; c++)
            for (int r = 0; r < 2; r++)
            {
                Vector3 p = TiledSprite.TilePlace(new Vector2(10, 5), 3, 2, c, r, Vector2.Zero, Vector2.Zero, 0.001f);
                xs.Add(p.X);
                ys.Add(p.Y);
            }

        // Tiles are one unit apart. Three columns lie evenly around 10, but two rows cannot lie
        // evenly around 5: they take 4 and 5, so an even count leans to the lower side.
        Assert.Equal(new[] { 9f, 10f, 11f }, xs);
        Assert.Equal(new[] { 4f, 5f }, ys);
        // Each tile gets its own depth. The last of the six has index 5, and 5 * 0.001 = 0.005,
        // which keeps tiles from sharing one plane.
        Assert.Equal(0.005f, TiledSprite.TilePlace(new Vector2(10, 5), 3, 2, 2, 1, Vector2.Zero, Vector2.Zero, 0.001f).Z, 6);
    }

    /// <summary>
    /// The fraction is cut off and not rounded, so 2.7 shows as 2 and a step does not look finished
    /// early.
    /// </summary>
    [Theory]
    [InlineData(2.7f, 5f, true, "2/5")]
    [InlineData(40f, 100f, false, "40%")]
    public void ProgressTextShowsTheTruncatedValue(float value, float max, bool fraction, string text) =>
        Assert.Equal(text, MissionProgressHUD.ProgressText(value, max, fraction));

    [Fact]
    public void TheFlyingShellKeepsItsTimings()
    {
        AnimatedPathShell.Timing t = AnimatedPathShell.TimingsFor(1f, 0.5f);
        Assert.Equal((0f, 1f / 3f, 0.2f, 1.2f, 0.75f, 1f, 0.75f, 1f), (t.GlowFadeStart, t.GlowFadeEnd, t.FlightStart, t.FlightEnd, t.ShrinkStart, t.ShrinkEnd, t.SecondGlowStart, t.SecondGlowEnd));
        // |start| is 5: the middle point is 5 % of it below the start, pulled by the curve range.
        Vector3[] path = MapEffects.ShellPath(new Vector3(3, 4, 0), new Vector3(-2, 8, 9), 0.05f, 1.2f);
        // The start has length 5, so Y drops by 0.25 to 3.75. Multiplying by the curve range gives
        // 3 * 1.2 = 3.6 and 3.75 * 1.2 = 4.5.
        Assert.Equal(3.6f, path[1].X, 4);
        Assert.Equal(4.5f, path[1].Y, 4);
        // The end's depth of 9 is dropped, so the shell flies in one plane.
        Assert.Equal(new Vector3(-2, 8, 0), path[2]);
    }

    [Fact]
    public void TheMapVideoRewardIsDrawnBelowTheMaximum()
    {
        var config = new MapVideoAdRemoteConfig { mapVideoAdRewardAmountMin = 50, mapVideoAdRewardAmountMax = 100 };
        var seen = new HashSet<int>();
        // The fixed seed makes the draws repeatable. With 50 possible values, 2000 draws reach
        // both ends, and the highest is 99 because the upper bound of Next is exclusive.
        var rng = new Random(4);
        for (int i = 0; i < 2000; i++) seen.Add(RewardPopup.Draw(config, rng.Next));
        Assert.Equal(50, seen.Min());
        Assert.Equal(99, seen.Max());
    }

    /// <summary>
    /// A missing config counts as enabled, and the text is read without regard to case. Chapter 0
    /// or a remaining wait, such as 3600, disables the button whatever the config says.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0, true)]
    [InlineData("False", 1, 0, false)]
    [InlineData("true", 0, 0, false)]
    [InlineData("TRUE", 2, 0, true)]
    [InlineData("true", 2, 3600, false)]
    public void TheVideoButtonNeedsAdsOnAChapterPastTheFirstAndNoInterval(string enable, int chapter, double remaining, bool enabled)
    {
        AdsRemoteConfig ads = enable == null ? null : new AdsRemoteConfig { EnableMapAds = enable };
        Assert.Equal(enabled, MapAdsManager.IsEnabled(ads, chapter, remaining));
    }

    /// <summary>
    /// The base for the rule tests, which change single facts using "with". EventOver has to be set
    /// because its default, false, would describe an event that is not over.
    /// </summary>
    private static MapHudFacts Nothing => new MapHudFacts { EventOver = true };

    [Fact]
    public void HudElementsUnlockByTheirRules()
    {
        Dictionary<string, bool> Of(MapHudFacts f) => CityBuildingHUDController.Unlocks(f).ToDictionary(u => u.id, u => u.unlocked);
        Dictionary<string, bool> none = Of(Nothing);
        Assert.True(none[CityBuildingHUDController.MISSION_TABLET_ELEMENT_ID]);
        // With no facts in its favour an element stays locked; the mission tablet is the
        // exception. The key is passed as the failure message, so a wrongly open element is named.
        Assert.All(none.Where(k => k.Key != CityBuildingHUDController.MISSION_TABLET_ELEMENT_ID), k => Assert.False(k.Value, k.Key));
        Assert.False(Of(Nothing with { StoryFinished = true })[CityBuildingHUDController.MISSION_TABLET_ELEMENT_ID]);
        // An offer alone is not enough: the button appears once the offer has also been shown to
        // the player.
        Assert.False(Of(Nothing with { HasBundleOffer = true })[CityBuildingHUDController.MODULAR_BUNDLE_ELEMENT_ID]);
        Assert.True(Of(Nothing with { HasBundleOffer = true, AlreadyShowedActiveOffer = true })[CityBuildingHUDController.MODULAR_BUNDLE_ELEMENT_ID]);
        // EventOver is still true from Nothing, so a loaded and started event stays locked until
        // the next case clears it.
        Assert.False(Of(Nothing with { EventLoaded = true, EventStarted = true })[CityBuildingHUDController.EVENT_ACCESS_BUTTON_ID]);
        Assert.True(Of(Nothing with { EventLoaded = true, EventStarted = true, EventOver = false })[CityBuildingHUDController.EVENT_ACCESS_BUTTON_ID]);
        Assert.True(Of(Nothing with { SocialLoggedIn = true })[CityBuildingHUDController.FACEBOOK_INBOX_ELEMENT_ID]);
        Assert.True(Of(Nothing with { ConnectRewardAvailable = true })[CityBuildingHUDController.FACEBOOK_CONNECT_ELEMENT_ID]);
        Assert.True(Of(Nothing with { CanShowVideoAd = true })[CityBuildingHUDController.VIDEO_AD_ELEMENT_ID]);
        Assert.True(Of(Nothing with { DailyRewardAvailable = true })[CityBuildingHUDController.DAILY_REWARD_BUTTON_ELEMENT_ID]);
    }

    [Fact]
    public void TheShippedDailyRewardStandInKeepsTheDailyButtonLocked()
    {
        // Register installs the reward source that CurrentFacts consults. The last assertion shows
        // that the source exists and answers, so the button is locked by that answer and not by a
        // missing source.
        new Lumaris.Composition.LumarisGameStartup().Register();
        Assert.False(CityBuildingHUDController.CurrentFacts().DailyRewardAvailable);
        Assert.NotNull(AppManager.DailyRewardSource?.Invoke());
    }

    [Fact]
    public void TheTabletWarnsWhenTheShellsPayANextStep()
    {
        var mission = new MissionConfig { steps = { new MissionStep(), new MissionStep() } };
        // One of two steps is done, so the next step has index 1, the same index used for the cost
        // below.
        var active = new[] { new MissionStatus(1, 0, 1, 2, mission) };
        int cost = mission.GetStepCost(1);
        // Shells equal to the cost are enough, and one fewer is not. A mission with both steps
        // done has no next step, so even 1000 shells give no warning.
        Assert.True(HUDTabletButton.ShellsCoverANextStep(active, cost));
        Assert.False(HUDTabletButton.ShellsCoverANextStep(active, cost - 1));
        Assert.False(HUDTabletButton.ShellsCoverANextStep(new[] { new MissionStatus(1, 0, 2, 2, mission) }, 1000));
    }
}
