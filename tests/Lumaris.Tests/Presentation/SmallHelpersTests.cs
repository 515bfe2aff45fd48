/*
 * Covers small helpers: JSON reading, the temporary frame rate, animator state behaviours and
 * interface sounds. Several tests clear the log history first and then search it, because the
 * helpers report problems by logging rather than by throwing. InterfaceComponentsTests redirects
 * the static sound player into a list and releases it after each test.
 */
using Lumaris.Engine;
using Lumaris.Engine.Animation;
using Lumaris.Framework;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class SmallHelpersTests
{
    /// <summary>Filled by the JSON reader under test.</summary>
    public sealed class Record
    {
        public int moves;
        public string name;
    }

    private readonly PresentationFixture fx = new PresentationFixture();

    private static List<string> Logged()
    {
        return QZDebug.GetLogHistory(1000).ToList();
    }

    [Fact]
    public void MalformedJsonLogsOneErrorAndGivesNone()
    {
        QZDebug.ClearLogHistory();
        // The text breaks off after a comma, so the parser fails; the caller gets null and exactly
        // one log line instead of an exception.
        Assert.Null(JsonUtils.DeserializeObject<Record>("{\"moves\": 3,"));
        Assert.Single(Logged(), l => l.Contains("JsonUtils:"));

        Record r = JsonUtils.DeserializeObject<Record>("{\"moves\": 3, \"name\": \"x\"}");
        Assert.Equal((3, "x"), (r.moves, r.name));
    }

    [Fact]
    public void FramerateModifierSetRestoreSetLogsNothing()
    {
        // 45 differs from the rates set below, so reading it back proves that the earlier value
        // was remembered.
        GameTime.TargetFrameRate = 45;
        QZDebug.ClearLogHistory();
        TempFramerateModifier.SetFramerate(30);
        Assert.Equal(30, GameTime.TargetFrameRate);
        TempFramerateModifier.RestoreFramerate();
        Assert.Equal(45, GameTime.TargetFrameRate);
        // A second set is accepted quietly only because the restore ended the first one. The 20
        // further down comes without a restore and is therefore reported.
        TempFramerateModifier.SetFramerate(60);
        Assert.Equal(60, GameTime.TargetFrameRate);
        Assert.DoesNotContain(Logged(), l => l.Contains("TempFramerateModifier"));

        TempFramerateModifier.SetFramerate(20); // a second modifier at once is reported
        Assert.Contains(Logged(), l => l.Contains(TempFramerateModifier.AlreadyActiveMessage));
    }

    [Fact]
    public void AnimatorStatesDestroyTheirObjectAndReportTheirExit()
    {
        var obj = new SceneObject("Effect");
        AnimatorControllerData data = new AnimatorControllerData { DefaultState = "Play" }
            .Trigger("go")
            .State("Play", ("go", "End"))
            .State("End");
        var machine = new AnimatorStateMachine(data);
        int exits = 0;
        // Play counts its exit while End destroys the object on being reached, so one transition
        // exercises both behaviours.
        machine.AddBehaviour("Play", new OnStateExitTrigger { OnStateExitEvent = () => exits++ });
        machine.AddBehaviour("End", new DestroyObjectBehaviour(obj));

        // The first update runs in Play with no trigger set; the second one takes the "go"
        // transition to End.
        machine.Update(0.1f);
        machine.SetTrigger("go");
        machine.Update(0.1f);
        fx.Step();
        Assert.Equal(1, exits);
        Assert.True(obj.IsDestroyed);
    }
}

public class InterfaceComponentsTests : IDisposable
{
    private readonly List<string> played = new List<string>();

    public InterfaceComponentsTests()
    {
        // The fixture is built for what its constructor sets up; the object itself is not needed.
        _ = new PresentationFixture();
        InterfaceSound.Player = played.Add;
    }

    /// <summary>
    /// Player is static, so without this reset later tests would keep adding sounds to this
    /// instance's list.
    /// </summary>
    public void Dispose() => InterfaceSound.Player = null;

    [Fact]
    public void ButtonAndToggleSoundsPlayOnEveryClickAndChange()
    {
        var obj = new SceneObject("Button");
        obj.AddComponent<Lumaris.Engine.UI.RectTransform>();
        var button = obj.AddComponent<Lumaris.Engine.UI.Button>();
        obj.AddComponent<DefaultSFXButton>();
        button.Click();
        button.Click();

        var t = new SceneObject("Toggle");
        t.AddComponent<Lumaris.Engine.UI.RectTransform>();
        var toggle = t.AddComponent<Lumaris.Engine.UI.Toggle>();
        t.AddComponent<DefaultSFXToggle>();
        // Negating the value guarantees a change whatever the toggle starts as.
        toggle.IsOn = !toggle.IsOn;

        // Two clicks and one toggle change make three entries, and both components use the same
        // cue name.
        Assert.Equal(Enumerable.Repeat("sfx_interface_generic_button", 3), played);
    }

    [Fact]
    public void ToggleSoundWithoutAToggleLogs()
    {
        QZDebug.ClearLogHistory();
        // Attaching the component is enough to log; no toggle has to change first.
        new SceneObject("Nothing").AddComponent<DefaultSFXToggle>();
        Assert.Contains(QZDebug.GetLogHistory(100), l => l.Contains("DefaultSFXToggle: Toggle should not be null!"));
    }
}
