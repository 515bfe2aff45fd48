/*
 * Checks two parts of the pre-game booster tutorial: a touch lock that leaves one button usable,
 * and an event after which only the announced booster's mask and text remain. The scene objects
 * are built by hand. The constructor adds the event manager first, because the masks and texts
 * react to an event sent through QZEventManager. Order matters in the event test: build the
 * components, step, dispatch, then step again before reading the result.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Match3Flow;

public class PreGameTutorialTests : LevelFlowFixture
{
    public PreGameTutorialTests() : base(false)
    {
        new SceneObject("EventManager").AddComponent<QZEventManager>();
    }

    private static Image Graphic(SceneObject parent, string name, bool raycast = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = raycast;
        return image;
    }

    [Fact]
    public void LockLeavesTheExceptedButtonTouchableAndUnlockingGivesEveryGraphicItsTouch()
    {
        var popup = new SceneObject("PreGame");
        Image play = Graphic(popup, "Play");
        Image label = Graphic(popup, "Label", raycast: false);
        var booster = new SceneObject("DoubleArea");
        booster.Transform.SetParent(popup.Transform, false);
        Image boosterIcon = Graphic(booster, "Icon");

        var locker = popup.AddComponent<UITouchLocker>();
        // The exception names the booster's object, while its graphic sits on a child, so the lock
        // has to spare everything below the excepted object too.
        locker.EnableTouchLock(booster);
        Assert.False(play.RaycastTarget);
        Assert.True(boosterIcon.RaycastTarget);

        // Removing the lock: a graphic that did not catch touches before catches them afterwards.
        SceneObject.DestroyImmediate(locker);
        // The touches come back through the removal of the component itself. DestroyImmediate does
        // that at once, so no Step is needed before these checks.
        Assert.True(play.RaycastTarget);
        Assert.True(label.RaycastTarget);
    }

    [Fact]
    public void AnnouncedBoosterKeepsOnlyItsMaskAndText()
    {
        var overlay = new SceneObject("Overlay");
        // Keeps a reference to each part, since two of the three boosters lose theirs and
        // IsDestroyed is read from the objects afterwards.
        var parts = new Dictionary<BoosterInfo.PreGameBoosters, (PreGameBoosterTutorialMask mask, PreGameTutorialText text)>();
        foreach (var b in new[] { BoosterInfo.PreGameBoosters.DOUBLE_AREA, BoosterInfo.PreGameBoosters.DOUBLE_LINE, BoosterInfo.PreGameBoosters.RAINBOW_AREA })
        {
            var maskObj = new SceneObject("Mask" + b);
            maskObj.Transform.SetParent(overlay.Transform, false);
            Graphic(maskObj, "Hole");
            var mask = maskObj.AddComponent<PreGameBoosterTutorialMask>();
            mask.boosterType = b;
            var textObj = new SceneObject("Text" + b);
            textObj.Transform.SetParent(overlay.Transform, false);
            textObj.AddComponent<Text>();
            var text = textObj.AddComponent<PreGameTutorialText>();
            text.boosterType = b;
            parts[b] = (mask, text);
        }
        // Gives the new components a frame before the event is sent; until then no mask is active.
        Step();
        Assert.False(parts[BoosterInfo.PreGameBoosters.DOUBLE_AREA].mask.MaskActive);

        QZEventManager.DispatchEvent(new EnterPreGameTutorial { BoosterType = BoosterInfo.PreGameBoosters.DOUBLE_AREA });
        Step();

        Assert.True(parts[BoosterInfo.PreGameBoosters.DOUBLE_AREA].mask.MaskActive);
        Assert.True(parts[BoosterInfo.PreGameBoosters.DOUBLE_AREA].text.text.Enabled);
        Assert.True(parts[BoosterInfo.PreGameBoosters.DOUBLE_LINE].mask.IsDestroyed);
        Assert.True(parts[BoosterInfo.PreGameBoosters.RAINBOW_AREA].text.IsDestroyed);
    }
}
