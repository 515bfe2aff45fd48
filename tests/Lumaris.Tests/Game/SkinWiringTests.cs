/*
 * Starts the real game, walks to the map and moves the current stage from 1 to 10 to 11 to see the
 * hard-level skin go on and off. At each stop it checks the skin group, the stage button's picture
 * and a newly made win popup. A new popup is needed each time because its icon is chosen when it
 * starts, so an existing one would not show the change.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Xunit;

namespace Lumaris.Tests.Game;

/// <summary>The shipped skins reach the started game: the map's stage switches the hard-level look on and off.</summary>
public class SkinWiringTests : BootedGameTest
{
    /// <summary>A win popup made from the shipped template: the icon its start took from the active skin.</summary>
    private string WinIcon(Transform canvas)
    {
        SceneObject popup = SceneObject.Instantiate(Templates.Get("Popups/Level/PostBonusPopup"), canvas);
        // The icon is put under Body/Icon during the popup's first frame; without this step there
        // would be no child to find.
        engine.StepFrames(1);
        Transform icon = popup.Transform.Find("Body/Icon");
        Assert.NotNull(icon);
        Assert.Equal(1, icon.ChildCount);
        var win = popup.GetComponent<Lumaris.Match3View.PostBonusPopup>();
        // The popup's field must point at the object actually placed in the icon slot, so the name
        // returned is that of the icon on display.
        Assert.Same(icon.GetChild(0).SceneObject, win.postBonusIcon.SceneObject);
        return win.postBonusIcon.SceneObject.Name;
    }

    [Fact]
    public void HardStageOnTheMapTurnsTheHardLevelSkinOnForTheStageButtonAndTheWinPopupIcon()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        engine.StepFrames(5);
        MapPlaceholderScene map = SceneObject.FindFirst<MapPlaceholderScene>();
        // The background and label are fetched once and read again after each change, which shows
        // that the existing button is updated in place.
        Image background = map.StageButton.GetComponent<Image>();
        Text label = map.StageButton.currentStageText;

        Assert.False(SkinManager.instance.IsActive(Lumaris.Town.HUDStageButton.HARD_LEVEL_SKINGROUP));
        Assert.Equal("Art/Map/hud_stage", background.Sprite?.Name);
        Assert.Equal("1", label.Value);
        Transform canvas = ScreenManager.instance.GetCanvas(Lumaris.Presentation.CanvasLayer.POPUP);
        Assert.Equal("PostBonusIcon", WinIcon(canvas));

        // Stage 10 of the shipped chain is a hard level.
        Assert.True(ProgressionController.GetCurrentStageAt(9).IsHardLevel());
        ProgressionController.SetCurrentStageIndex(10);
        // The map reacts to the new stage on the next frame, so the skin is checked only after a
        // step.
        engine.StepFrames(1);
        Assert.True(SkinManager.instance.IsActive(Lumaris.Town.HUDStageButton.HARD_LEVEL_SKINGROUP));
        Assert.Equal("Art/Map/hud_stage_hard", background.Sprite?.Name);
        Assert.Equal("10", label.Value);
        Assert.Equal("PostBonusIconHard", WinIcon(canvas));

        // Stage 11 proves that the skin is also switched off again, which a check of stage 10
        // alone would miss.
        ProgressionController.SetCurrentStageIndex(11);
        engine.StepFrames(1);
        Assert.False(SkinManager.instance.IsActive(Lumaris.Town.HUDStageButton.HARD_LEVEL_SKINGROUP));
        Assert.Equal("Art/Map/hud_stage", background.Sprite?.Name);
        Assert.Equal("PostBonusIcon", WinIcon(canvas));
    }
}
