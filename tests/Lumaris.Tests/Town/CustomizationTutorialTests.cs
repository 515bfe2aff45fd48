/*
 * Drives CustomizationTutorialFlow through its switch, its mission counter and its stored map
 * step, with the remote configuration supplied by a delegate. The step lives in QZPlayerPrefs and
 * is read through the static Step property, so two flow objects in one test see the same value.
 * Results are read from that step, from the analytics events in Backend and from the log, which
 * the base class provides along with Map.
 */
using Lumaris.Game;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Town;

/// <summary>The customisation tutorial's stored steps and its mission trigger.</summary>
public class CustomizationTutorialTests : StoryTestBase
{
    private static CustomizationTutorialFlow Flow(string active, int threshold) =>
        new CustomizationTutorialFlow(null) { Remote = () => new CustomizationRemoteConfig { IsMapTutorialActive = active, ThresholdToShowMapTutorial = threshold, TutorialBuildingTarget = "lighthouse" } };

    /// <summary>
    /// The switch ignores case and surrounding spaces, and anything but "true" counts as off, null
    /// included. The threshold is inclusive: with 3 required, 2 finished missions show nothing and
    /// 3 show the invitation.
    /// </summary>
    [Theory]
    [InlineData("true", 3, 2, false)]
    [InlineData("true", 3, 3, true)]
    [InlineData(" TRUE ", 3, 4, true)]
    [InlineData("false", 3, 9, false)]
    [InlineData("yes", 0, 9, false)]
    [InlineData(null, 0, 9, false)]
    public void TheInvitationNeedsTheSwitchOnAndEnoughFinishedMissions(string active, int threshold, int finished, bool shows)
    {
        CustomizationTutorialFlow flow = Flow(active, threshold);
        // The counter has to start at zero for each case, or missions counted by an earlier one
        // would reach the threshold too soon.
        Assert.Equal(0, flow.GetMapTutorialCounter());
        for (int i = 0; i < finished; i++) flow.IncrementPreTutorialCompletedMissions();
        Assert.Equal(finished, flow.GetMapTutorialCounter());
        Assert.Equal(shows, flow.CanShowMapTutorialByMissionTrigger());
    }

    [Fact]
    public void TheMapTutorialShowsOnlyAfterTheInvitedLongPressAndEndsWithAnyAcceptedMapCustomisation()
    {
        CustomizationTutorialFlow flow = Flow("true", 0);
        // A long press before the invitation: no tutorial in the popup.
        Assert.False(flow.WasPreMapTutorialShown());
        Assert.False(flow.CanShowTutorial(CustomizationFlowContext.MAP));
        // Writes the invited step straight into the store, so this test needs no map element to
        // invite the player to.
        Lumaris.Framework.QZPlayerPrefs.Set(CustomizationTutorialFlow.MAP_TUTORIAL_STEP_KEY, (int)MapTutorialSteps.PRE);
        Assert.True(flow.WasPreMapTutorialShown());
        // The stored invitation is not the whole condition checked here; this call stands for the
        // long press that follows it, and the popup tutorial is allowed afterwards.
        flow.EnableShowCustomizationPopup();
        Assert.True(flow.CanShowTutorial(CustomizationFlowContext.MAP));
        flow.SetMapTutorialStepDefault();
        Assert.Equal(MapTutorialSteps.DEFAULT, CustomizationTutorialFlow.Step);
        flow.SetTutorialAsShown(CustomizationFlowContext.MAP);
        Assert.Equal(MapTutorialSteps.FINISHED, CustomizationTutorialFlow.Step);
        Assert.True(flow.WasTutorialShown(CustomizationFlowContext.MAP));
        // Finished stays finished.
        flow.SetMapTutorialStepDefault();
        Assert.Equal(MapTutorialSteps.FINISHED, CustomizationTutorialFlow.Step);
        Assert.False(flow.CanShowTutorial(CustomizationFlowContext.MAP));
    }

    [Fact]
    public void TheInvitationWaitsUntilTheTargetIsCustomisableAndANamelessTargetLeavesTheStepAlone()
    {
        // The lighthouse starts in its "Dark" state, so the first ShowMapTutorial reports nothing;
        // once the change below puts it in "Custom", the same call on the same flow reports the
        // highlight step once.
        Map.ElementsModel = new MapElementsModel(Elements.Pool(Elements.Customizable("lighthouse", "Dark", new[] { "*white", "red" }, "Dark", "Lit")));
        CustomizationTutorialFlow flow = Flow("true", 0);
        flow.ShowMapTutorial();
        Assert.DoesNotContain(Backend.Events, e => e.name == "tutorial_step_finished");

        Map.ElementsModel.ApplyMapElementChanges(new ChangeElementsParameters("lighthouse", "Custom", "white", false, null));
        flow.ShowMapTutorial();
        Assert.Single(Backend.Events, e => e.name == "tutorial_step_finished" && e.parameters.Any(p => (string)p.parameterValue == CustomizationTutorialFlow.MAP_HIGHLIGHT));

        var nameless = new CustomizationTutorialFlow(null) { Remote = () => new CustomizationRemoteConfig { IsMapTutorialActive = "true", TutorialBuildingTarget = "nowhere" } };
        // Starts from a step other than the default, so that a reset or an advance by the failed
        // call would show in the final comparison.
        Lumaris.Framework.QZPlayerPrefs.Set(CustomizationTutorialFlow.MAP_TUTORIAL_STEP_KEY, (int)MapTutorialSteps.AFTER);
        nameless.ShowMapTutorial();
        Assert.True(Logged("CustomizationFlow: Target Building is invalid, name:nowhere"));
        Assert.Equal(MapTutorialSteps.AFTER, CustomizationTutorialFlow.Step);
        // Takes the elements model away again so that it does not outlive this test.
        Map.ElementsModel = null;
    }

    [Fact]
    public void TheNarrativeTutorialShowsOnceAndEveryAcceptedNarrativeCustomisationReportsItsEnd()
    {
        CustomizationTutorialFlow flow = Flow("false", 0);
        Assert.True(flow.CanShowTutorial(CustomizationFlowContext.NARRATIVE));
        flow.SetTutorialAsShown(CustomizationFlowContext.NARRATIVE);
        Assert.False(flow.CanShowTutorial(CustomizationFlowContext.NARRATIVE));
        // A second acceptance after the tutorial is already marked as shown still sends its event,
        // hence the count of two below.
        flow.SetTutorialAsShown(CustomizationFlowContext.NARRATIVE);
        Assert.Equal(2, Backend.Events.Count(e => e.name == "tutorial_step_finished" && e.parameters.Any(p => p.parameterKey == "tutorial_step" && (string)p.parameterValue == CustomizationTutorialFlow.NARRATIVE_FINISHED)));
    }
}
