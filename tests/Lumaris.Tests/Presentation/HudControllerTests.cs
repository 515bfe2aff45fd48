/*
 * Drives HUDController through a stepped engine and checks which elements exist, where they are
 * and on which canvas layer. The constructor registers a template and a config for each of four
 * elements, which slide between X -500 when hidden and X 0 when shown. Tests then set a default
 * state, a lock or a screen, step some time and read the position. Elements are created from their
 * templates only when an update needs them, so several tests check existence as well as position.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class HudControllerTests
{
    private readonly PresentationFixture fx = new PresentationFixture();
    private readonly HUDController hud;

    public HudControllerTests()
    {
        // The value is discarded; the access itself is wanted, before HUDController.instance is
        // read.
        _ = fx.Manager;
        hud = HUDController.instance;
        foreach (var (id, group, y) in new[] { ("VideoAd", "MapButtons", 0f), ("DailyReward", "MapButtons", 100f), ("MissionTablet", "Tablet", 200f), ("PreGame", "PreGame", 300f) })
        {
            var node = new TemplateNode { Name = id };
            float shownY = y;
            node.Add<Lumaris.Engine.UI.RectTransform>();
            node.Add<Lumaris.Engine.UI.FadeGroup>();
            // Hidden and shown positions share the same Y, so X alone tells how far a move has
            // gone.
            node.Add<HUDElement>(e => { e.hiddenPosition = new Vector3(-500f, shownY, 0f); e.shownPosition = new Vector3(0f, shownY, 0f); });
            Templates.Register("Test/HUD/" + id, node);
            hud.LoadConfig(new HUDElementConfig { id = id, hudGroup = group, element = "Test/HUD/" + id });
        }
    }

    /// <summary>
    /// Only for elements that already exist; the lookup gives null for others and this would throw.
    /// </summary>
    private float X(string id) => hud.GetInstantiatedElement(id).Position.X;

    [Fact]
    public void LockedElementHidesOnAForcedUpdateAndComesBackWhenUnlocked()
    {
        hud.SetDefaultHUDState("MapButtons", CanvasLayer.POPUP, true);
        // Longer than a whole move: elements are still under way at 0.25 s and have arrived by
        // 0.55 s, as the steps below show.
        fx.StepSeconds(0.6f);
        Assert.Equal(0f, X("VideoAd"), 3);

        hud.SetElementUnlock("VideoAd", false);
        hud.ForceUpdateHUD("VideoAd");
        fx.StepSeconds(0.25f);
        Assert.InRange(X("VideoAd"), -499f, -1f);
        // Input is off while the element moves and comes back once it stops, even in the hidden
        // position.
        Assert.False(hud.GetInstantiatedElement("VideoAd").IsInteractable);
        fx.StepSeconds(0.3f);
        Assert.Equal(-500f, X("VideoAd"), 3);
        Assert.True(hud.GetInstantiatedElement("VideoAd").IsInteractable);

        hud.SetElementUnlock("VideoAd", true);
        hud.ForceUpdateHUD("VideoAd");
        fx.StepSeconds(0.6f);
        Assert.Equal(0f, X("VideoAd"), 3);
    }

    [Fact]
    public void LockedElementIsNeverInstantiatedByUpdatesAndUnlockingInstantiatesIt()
    {
        // Locked before the first update, so the element is skipped while its neighbour in the
        // group is created.
        hud.SetElementUnlock("VideoAd", false);
        hud.SetDefaultHUDState("MapButtons", CanvasLayer.POPUP, true);
        Assert.False(hud.IsInstantiated("VideoAd"));
        Assert.True(hud.IsInstantiated("DailyReward"));
        fx.StepSeconds(0.6f);
        Assert.True(hud.IsHUDGroupShown("MapButtons")); // a locked element counts as shown

        hud.SetElementUnlock("VideoAd", true);
        hud.ForceUpdateHUD("VideoAd");
        Assert.True(hud.IsInstantiated("VideoAd"));
        fx.StepSeconds(0.6f);
        Assert.Equal(0f, X("VideoAd"), 3);
    }

    [Fact]
    public void GroupAndOneOfItsIdsShowEachElementOnce()
    {
        hud.SetDefaultHUDState(new[] { "MapButtons", "VideoAd" }, CanvasLayer.POPUP, true);
        Transform canvas = fx.Manager.GetCanvas(CanvasLayer.POPUP);
        int videoAds = 0;
        // Instances carry the template's name, which equals the id, so counting children by name
        // would reveal a duplicate.
        for (int i = 0; i < canvas.ChildCount; i++) if (canvas.GetChild(i).Name == "VideoAd") videoAds++;
        Assert.Equal(1, videoAds);
        fx.StepSeconds(0.6f);
        Assert.True(hud.IsHUDGroupShown("MapButtons"));
    }

    [Fact]
    public void WithAnElementIdOnlyThatElementMayBeNewlyInstantiated()
    {
        hud.SetDefaultHUDState("Tablet", CanvasLayer.POPUP, true);
        fx.StepSeconds(0.6f);
        // False records the new default without updating the HUD; otherwise "DailyReward" would
        // already exist when it is checked below.
        hud.SetDefaultHUDState("MapButtons", CanvasLayer.POPUP, false);

        hud.ForceUpdateHUD("VideoAd");
        Assert.True(hud.IsInstantiated("VideoAd"));
        Assert.False(hud.IsInstantiated("DailyReward"));
        fx.StepSeconds(0.6f);
        Assert.Equal(-500f, X("MissionTablet"), 3); // already there: follows the default state
        Assert.Equal(0f, X("VideoAd"), 3);
    }

    [Fact]
    public void SecondUpdateMidMoveCarriesElementsOnFromWhereTheyAre()
    {
        hud.SetDefaultHUDState("MapButtons", CanvasLayer.POPUP, true);
        fx.StepSeconds(0.25f);
        float mid = X("VideoAd");
        Assert.InRange(mid, -499f, -1f);

        hud.SetDefaultAsNoElements(true);
        fx.Step();
        // One frame back towards -500 can only lower X, and by no more than 50. A restart from 0
        // or a jump to -500 would fall outside this range.
        Assert.InRange(X("VideoAd"), mid - 50f, mid + 0.001f); // turned back from where it was, no jump
        fx.StepSeconds(0.6f);
        Assert.Equal(-500f, X("VideoAd"), 3);
    }

    [Fact]
    public void ScreensOnTopDriveTheHudOnTheirLayer()
    {
        fx.AddScreen("preGame", hudState: "PreGame");
        hud.SetDefaultHUDState("MapButtons", CanvasLayer.DEFAULT, true);
        fx.StepSeconds(0.6f);

        ManualScreen popup = fx.Show("preGame");
        fx.StepSeconds(0.6f);
        Assert.Equal(0f, X("PreGame"), 3);
        Assert.Equal(-500f, X("VideoAd"), 3);
        Assert.Equal(CanvasLayer.POPUP, hud.ActualLayer);
        // The whole HUD follows the top screen's layer, so even the element being hidden is moved
        // to the popup canvas.
        Assert.Same(fx.Manager.GetCanvas(CanvasLayer.POPUP), hud.GetInstantiatedElement("VideoAd").Transform.Parent);

        // This screen's show is completed by hand before it is hidden; the default state and layer
        // then return.
        popup.FinishShow();
        popup.Hide(null);
        fx.StepSeconds(0.6f);
        Assert.Equal(0f, X("VideoAd"), 3);
        Assert.Equal(-500f, X("PreGame"), 3);
        Assert.Equal(CanvasLayer.DEFAULT, hud.ActualLayer);
    }

    [Fact]
    public void SceneLoadDestroysElementsClearsLocksAndTheDefaultState()
    {
        int updates = 0;
        hud.OnUpdateHUD += () => updates++;
        hud.SetElementUnlock("PreGame", false);
        hud.SetDefaultHUDState("MapButtons", CanvasLayer.POPUP, true);
        // Kept before the load, because afterwards the controller no longer returns the element
        // and its destruction could not be checked.
        HUDElement element = hud.GetInstantiatedElement("VideoAd");

        Scenes.Load("MapScene");
        fx.Step();

        Assert.True(element.IsDestroyed);
        Assert.False(hud.IsInstantiated("VideoAd"));
        Assert.False(hud.IsLocked("PreGame"));
        Assert.Empty(hud.DefaultState);
        // A group with no elements on screen counts as not shown, and so does a name that was
        // never configured.
        Assert.False(hud.IsHUDGroupShown("MapButtons"));
        Assert.False(hud.IsHUDGroupShown("NoSuchGroup"));
        Assert.Equal(1, updates); // the listener was dropped by the load

        bool ran = false;
        fx.Step();
        // With no animation running, the callback is called within this call, so no further frame
        // is needed.
        hud.RunWhenHUDAnimationIsFinished(() => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void CallbackWaitsForTheRunningHudAnimation()
    {
        hud.SetDefaultHUDState("MapButtons", CanvasLayer.POPUP, true);
        // One frame leaves the move in progress, so the callback has to be held until the elements
        // arrive.
        fx.Step();
        bool ran = false;
        hud.RunWhenHUDAnimationIsFinished(() => ran = true);
        Assert.False(ran);
        fx.StepSeconds(0.6f);
        Assert.True(ran);
    }

    [Fact]
    public void ElementWithoutItsRectangleOrFadeGroupIsLeftOut()
    {
        var node = new TemplateNode { Name = "Bare" };
        // Only the HUDElement is added, without the rectangle and fade group the other templates
        // have; the element is then not kept.
        node.Add<HUDElement>();
        Templates.Register("Test/HUD/Bare", node);
        hud.LoadConfig(new HUDElementConfig { id = "Bare", hudGroup = "Bare", element = "Test/HUD/Bare" });
        hud.SetDefaultHUDState("Bare", CanvasLayer.POPUP, true);
        Assert.False(hud.IsInstantiated("Bare"));
    }

    [Fact]
    public void UnknownIdsAndMissingTemplatesGiveNone()
    {
        Assert.Null(hud.GetInstantiatedElement("Nope"));
        hud.LoadConfig(new HUDElementConfig { id = "Broken", hudGroup = "Broken", element = "Test/HUD/Missing" });
        hud.SetDefaultHUDState("Broken", CanvasLayer.POPUP, true);
        Assert.False(hud.IsInstantiated("Broken"));
        // No assertion follows: the call passes as long as null for both the state and the element
        // id does not throw.
        hud.UpdateHUD(null, CanvasLayer.POPUP, null);
    }
}
