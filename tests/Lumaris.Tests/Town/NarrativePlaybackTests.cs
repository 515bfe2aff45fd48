/*
 * Plays small hand-built narratives, and the shipped introduction, through DialogManager with a
 * scripted view in place of the screen. The test class puts a RecordingView and a settable clock
 * into DialogManager.Instance; LoadDialogAndPlay then runs commands until the view keeps a
 * callback instead of calling it. Go or PendingMenu runs that callback, which carries the
 * narrative to its next stop before returning, so asserts can follow directly. The view's records
 * are then compared with what should have been shown, along with the analytics events, the saved
 * preferences and the manager's queue.
 */
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Services.Analytics;
using Lumaris.Town;
using Xunit;
using static Lumaris.Tests.Town.Story;

namespace Lumaris.Tests.Town;

/// <summary>A narrative view that shows nothing and lets the test play the player: each call waits for the test.</summary>
internal sealed class RecordingView : INarrativeView
{
    /// <summary>
    /// One text per view call, in order. Tests compare the whole list, so a changed format or an
    /// added entry breaks them.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<SayLine> Lines = new();
    /// <summary>
    /// The continuation of the command on screen, or null when nothing waits. Only one is held: a
    /// new one replaces the last.
    /// </summary>
    public Action Pending;
    /// <summary>
    /// Takes an index into Options. Go does not touch it, so a test answers a menu by calling this
    /// itself.
    /// </summary>
    public Action<int> PendingMenu;
    public IReadOnlyList<MenuChoice> Options;
    /// <summary>
    /// Kept as a count outside Calls, so clearing cut scenes does not alter the compared list.
    /// </summary>
    public int CutScenesCleared;

    public void Begin(NarrativeRun run) => Calls.Add("begin " + run.Flowchart.name);

    public void Say(SayLine line, Action done)
    {
        Calls.Add("say " + line.LineNumber);
        Lines.Add(line);
        Pending = done;
    }

    /// <summary>
    /// Calls done at once, so a portrait never needs a tap and the play runs on to the next
    /// command.
    /// </summary>
    public void Portrait(PortraitOrder order, Action done)
    {
        // The position is read during the call, so "portrait mayor Show Right" also proves that
        // the character was already placed when the view was told.
        Calls.Add("portrait " + order.Character.Key + " " + order.Command.display + " " + order.Character.Position);
        done();
    }

    public void Menu(IReadOnlyList<MenuChoice> options, Action<int> chosen)
    {
        Calls.Add("menu " + string.Join("/", options.Select(o => o.Label)));
        Options = options;
        PendingMenu = chosen;
    }

    public void Wait(float seconds, Action done)
    {
        Calls.Add("wait " + seconds);
        Pending = done;
    }

    /// <summary>Cut scenes wait for the test too (a skip during the first fade).</summary>
    public bool HoldCutScenes;

    /// <summary>
    /// Without HoldCutScenes the scene ends inside this call; with it, done is kept for Go. The
    /// callback may be null, hence the null check.
    /// </summary>
    public void CutScene(CutSceneCommand scene, Action done)
    {
        Calls.Add("cut " + scene.picture);
        if (HoldCutScenes) Pending = done;
        else done?.Invoke();
    }

    public void ClearCutScenes() => CutScenesCleared++;

    public void NewDay(NewDayCommand card, LiveCharacter character, Action done)
    {
        Calls.Add("day " + card.day);
        Pending = done;
    }

    public void NewChapter(NewChapterCommand effect, Action animationEnded)
    {
        Calls.Add("chapter");
        animationEnded?.Invoke();
    }

    public void EnterName(Action done)
    {
        Calls.Add("name");
        done();
    }

    public void End() => Calls.Add("end");

    /// <summary>The player taps the line (or the wait ends).</summary>
    public void Go()
    {
        Action go = Pending;
        // Cleared before the call because go() usually stores the next command's callback here.
        // Clearing afterwards would wipe that one and the narrative would hang.
        Pending = null;
        // A tap with nothing on screen fails the test, which also stops a loop of taps that would
        // otherwise never end.
        Assert.NotNull(go);
        go();
    }
}

public class NarrativePlaybackTests : StoryTestBase
{
    private readonly RecordingView view = new();
    /// <summary>
    /// Seconds on the clock the manager reads. It stands still unless a test moves it.
    /// </summary>
    private double now = 10.0;

    public NarrativePlaybackTests()
    {
        DialogManager.Instance.View = view;
        // The lambda reads the field each time, so a later change to now is seen without setting
        // the clock again.
        DialogManager.Instance.Clock = () => now;
        // Both characters need a "neutral" portrait because Line asks for that name.
        CharacterPool.AddConfig(new CharacterPoolConfig
        {
            Entries =
            {
                new CharacterEntry { key = "mayor", character = new NarrativeCharacter { nameText = "story_char_mayor", portraits = { new CharacterPortrait { name = "neutral", sprite = "p/mayor" } } } },
                new CharacterEntry { key = "teo", character = new NarrativeCharacter { nameText = "story_char_teo", portraits = { new CharacterPortrait { name = "neutral", sprite = "p/teo" } } } },
            },
        });
    }

    private static SayCommand Line(string character, string text) => new SayCommand { character = character, portrait = "neutral", text = text };

    private static List<(string name, List<AnalyticsParameter> parameters)> Sent(string name) => Backend.Events.Where(e => e.name == name).ToList();

    /// <summary>
    /// Single makes a missing parameter fail, and a doubled one too.
    /// </summary>
    private static object Value(List<AnalyticsParameter> parameters, string key) => parameters.Single(p => p.parameterKey == key).parameterValue;

    /// <summary>"Intro" with two lines in its first block and three in its second, which the first calls.</summary>
    private static NarrativeTemplate TwoBlockIntro()
    {
        // Only the mayor is put on the stage, on the right. The checks of the name box's side rest
        // on this.
        var flowchart = new Flowchart
        {
            name = "Intro",
            blocks =
            {
                new FlowchartBlock { name = "First", commands = { new PortraitCommand { character = "mayor", portrait = "neutral", toPosition = StagePosition.Right }, Line("mayor", "one"), Line("mayor", "two"), new CallCommand { targetBlock = "Second" } } },
                new FlowchartBlock { name = "Second", commands = { Line("teo", "three"), new WaitCommand { duration = 0.5f }, Line("teo", "four"), Line("mayor", "five"), new EndDialogCommand() } },
            },
        };
        return new NarrativeTemplate(flowchart);
    }

    [Fact]
    public void LinesPlayInOrderEachWaitingForItsTapAndEachTapSendsHowLongItShowed()
    {
        // A counter rather than a flag, so a callback that runs twice is caught.
        int finished = 0;
        NarrativeTemplate intro = TwoBlockIntro();
        DialogManager.LoadDialogAndPlay(intro, () => finished++);

        Assert.Equal(new[] { "begin Intro", "portrait mayor Show Right", "say 1" }, view.Calls);
        Assert.False(((HeadlessNarrativeHost)DialogManager.Instance.Host).InputEnabled);
        // The speaker's portrait stands on the right: the name box is the right one.
        Assert.True(view.Lines[0].NameOnRight);

        // The clock counts seconds and the event milliseconds: 2.5 s on screen must be sent as
        // 2500.
        now += 2.5;
        view.Go();
        (string _, List<AnalyticsParameter> first) = Assert.Single(Sent("narrative_step_clicked"));
        Assert.Equal((1, 2500.0, "Intro"), (Convert.ToInt32(Value(first, "step_number")), (double)Value(first, "miliseconds_displayed"), (string)Value(first, "current_narrative_name")));

        view.Go();
        // The tap on "two" runs the call command, which enters the second block. Line numbers
        // carry on across blocks, so its first line is 3 and not 1.
        Assert.Equal("say 3", view.Calls[^1]);
        Assert.Equal("Intro_SAY3_LocaleKey", intro.Flowchart.GetStringId(view.Lines[2].Command));
        // Teo has no portrait on the stage: his name goes in the left box.
        Assert.False(view.Lines[2].NameOnRight);
        view.Go();
        Assert.Equal("wait 0.5", view.Calls[^1]);
        view.Go();
        view.Go();
        Assert.Equal(0, finished);
        view.Go();

        Assert.Equal(new[] { "begin Intro", "portrait mayor Show Right", "say 1", "say 2", "say 3", "wait 0.5", "say 4", "say 5", "end" }, view.Calls);
        Assert.Equal(1, finished);
        // Six Go calls gave five events: ending the wait sends none, and it takes no step number
        // either.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Sent("narrative_step_clicked").Select(e => Convert.ToInt32(Value(e.parameters, "step_number"))));
        Assert.True(((HeadlessNarrativeHost)DialogManager.Instance.Host).InputEnabled);
        Assert.Null(DialogManager.Instance.CurrentlyLoadedDialog);
        // A tap that comes late for a line already gone changes nothing.
        Assert.Null(view.Pending);
    }

    [Fact]
    public void ASecondRequestWaitsForTheFirstAndEachCallbackRunsOnceForItsOwnNarrative()
    {
        var calls = new List<string>();
        NarrativeTemplate a = Chart("a", Line("mayor", "a1"), new EndDialogCommand());
        NarrativeTemplate b = Chart("b", Line("teo", "b1"), new EndDialogCommand());

        // The first request starts playing inside this call. The second finds a narrative loaded
        // and is queued, so Played names only "a", and QueuedCount leaves out the one on screen.
        DialogManager.LoadDialogAndPlay(a, () => calls.Add("a done"));
        DialogManager.LoadDialogAndPlay(b, () => calls.Add("b done"));
        Assert.Equal(new[] { "a" }, DialogManager.Instance.Played);
        Assert.Equal(1, DialogManager.Instance.QueuedCount);
        Assert.Same(a, DialogManager.Instance.CurrentlyLoadedDialog);

        // One tap does it all: it ends the only line of "a", reaches the end command, runs its
        // callback and loads "b".
        view.Go();
        Assert.Equal(new[] { "a done" }, calls);
        Assert.Same(b, DialogManager.Instance.CurrentlyLoadedDialog);
        // Input stays off between the two: the second narrative follows at once.
        Assert.False(((HeadlessNarrativeHost)DialogManager.Instance.Host).InputEnabled);

        view.Go();
        Assert.Equal(new[] { "a done", "b done" }, calls);

        // The callback was cleared when it ran: ending again calls nobody.
        DialogManager.Instance.DestroyCurrentlyLoadedDialog();
        Assert.Equal(new[] { "a done", "b done" }, calls);
        Assert.Equal(0, DialogManager.Instance.QueuedCount);
    }

    [Fact]
    public void TwoLinesOfOneCharacterUseOneLiveCharacterAndTheEndMakesANewOne()
    {
        DialogManager.LoadDialogAndPlay(Chart("same", Line("mayor", "x"), Line("mayor", "y"), new EndDialogCommand()), null);
        view.Go();
        Assert.Same(view.Lines[0].Character, view.Lines[1].Character);
        view.Go();

        // The recorded line still refers to its character, so its state can be read after the
        // narrative has ended.
        Assert.True(view.Lines[0].Character.IsDestroyed);
        // The pool has dropped the destroyed character: the next request makes another, and later
        // requests share that one.
        Assert.NotSame(view.Lines[0].Character, CharacterPool.GetCharacterInstance("mayor"));
        Assert.Same(CharacterPool.GetCharacterInstance("mayor"), CharacterPool.GetCharacterInstance("mayor"));
    }

    [Fact]
    public void AMenuGoesToTheBlockOfTheOptionTakenAndAnIfFollowsTheSavedVariable()
    {
        // Visits starts at 0, and 0 > 0 is false, so the first play falls through the jump to the
        // menu. Both menu commands end up in one Options list, in command order.
        var flowchart = new Flowchart
        {
            name = "choice",
            saveProfile = "",
            variables = { new FlowchartVariable { key = "Visits", type = VariableType.Integer, value = "0", saved = true } },
            blocks =
            {
                new FlowchartBlock { name = "Start", commands = { new JumpIfCommand { variable = "Visits", compare = CompareOperator.Greater, value = "0", targetBlock = "Again" }, new MenuCommand { text = "rating_dialog_yes", targetBlock = "Yes" }, new MenuCommand { text = "untranslated label", targetBlock = "No" } } },
                new FlowchartBlock { name = "Yes", commands = { new SetVariableCommand { variable = "Visits", operation = SetOperator.Add, value = "1" }, Line("mayor", "yes"), new EndDialogCommand() } },
                new FlowchartBlock { name = "No", commands = { Line("mayor", "no"), new EndDialogCommand() } },
                new FlowchartBlock { name = "Again", commands = { Line("mayor", "again {$Visits}"), new EndDialogCommand() } },
            },
        };
        var template = new NarrativeTemplate(flowchart);
        DialogManager.LoadDialogAndPlay(template, null);
        // A label with no translation is shown as its own text instead of blank.
        Assert.Equal("untranslated label", view.Options[1].Label);
        // Index 0 is the "Yes" block. The same call adds 1 to Visits (0 + 1 = 1) and stops at that
        // block's line.
        view.PendingMenu(0);
        Assert.Equal("yes", view.Lines[^1].Text);
        view.Go();
        Assert.Equal(1, Prefs.GetInt("_Visits"));

        // Played again: the saved variable sends it down the other branch and shows its value.
        DialogManager.LoadDialogAndPlay(template, null);
        // Visits is now 1, and 1 > 0 takes the jump, so no menu is shown. The 1 comes from the
        // saved value, as the flowchart still says "0".
        Assert.Equal("again 1", view.Lines[^1].Text);
        view.Go();
    }

    [Fact]
    public void AChangeObjectOfAnUnknownElementIsLoggedAndTheNarrativeGoesOn()
    {
        var host = new HeadlessNarrativeHost { Pool = Lumaris.Tests.Town.Elements.Pool(Lumaris.Tests.Town.Elements.Element("bridge", "Broken", "Broken", "Fixed")) };
        DialogManager.Instance.Host = host;
        int finished = 0;
        // The command with the unknown id comes first, so the change of the bridge and the line
        // after it prove that the play went on.
        DialogManager.LoadDialogAndPlay(Chart("bad", new ChangeObjectCommand { UniqueId = "nowhere", StateId = "Fixed" }, new ChangeObjectCommand { UniqueId = "bridge", StateId = "Fixed" }, Line("mayor", "done"), new EndDialogCommand()), () => finished++);
        view.Go();

        Assert.Equal(1, finished);
        Assert.Equal(new[] { string.Format(HeadlessNarrativeHost.INVALID_OBJECT, "nowhere") }, host.Rejected);
        Assert.Equal(("Fixed", ""), host.ElementStates["bridge"]);
    }

    /// <summary>
    /// Boat is a variable of the flowchart the test builds and Other is not, so the marker of Other
    /// stays in the text as written.
    /// </summary>
    public static IEnumerable<object[]> Texts => new[]
    {
        // authored text, text is the key, saved name, expected
        new object[] { "Hello {$Boat} and {$Other}", false, null, "Hello Luma and {$Other}" },
        new object[] { "Welcome, {$PLAYER_NAME}!", false, null, "Welcome, !" },
        new object[] { "Welcome, {$PLAYER_NAME}!", false, "Ana", "Welcome, Ana!" },
        // The typed name goes in after the variables: a name holding "{$Boat}" is shown as typed.
        new object[] { "Welcome, {$PLAYER_NAME}!", false, "{$Boat}", "Welcome, {$Boat}!" },
        new object[] { "no_such_key_anywhere", true, null, "" },
        // null: the translation of the key.
        new object[] { "rating_dialog_yes", true, null, null },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ALineTakesItsTranslationThenTheVariablesThenThePlayersName(string text, bool isKey, string name, string expected)
    {
        // The language has to be chosen before the play, because the line's text is settled when
        // the view receives it.
        LocalizationSystem.Initialize(LocalizationConfig.LoadAsset(LocalizationInitializer.DEFAULT_CONFIG_PATH));
        LocalizationSystem.SelectLanguage("en", false);
        if (name != null) PlayerStatus.SetPlayerName(PlayerStatus.NO_TITLE_KEY, name);
        if (expected == null)
        {
            // The expected text is looked up, so a reworded translation does not break the test.
            // The check below it stops a missing key from passing as an empty line on both sides.
            expected = LocalizationSystem.Get(text, "");
            Assert.NotEqual("", expected);
        }
        var flowchart = new Flowchart
        {
            name = "texts",
            variables = { new FlowchartVariable { key = "Boat", type = VariableType.String, value = "Luma" } },
            blocks = { new FlowchartBlock { name = "Start", commands = { new SayCommand { character = "mayor", text = text, useTextAsLocaleKey = isKey }, new EndDialogCommand() } } },
        };

        DialogManager.LoadDialogAndPlay(new NarrativeTemplate(flowchart), null);
        Assert.Equal(expected, view.Lines[0].Text);
        view.Go();
    }

    [Fact]
    public void ANameThatFailsTheBadWordsCheckIsShownAsAFriendlyWord()
    {
        LocalizationSystem.Initialize(LocalizationConfig.LoadAsset(LocalizationInitializer.DEFAULT_CONFIG_PATH));
        LocalizationSystem.SelectLanguage("en", false);
        // Taken from the detector's own list, so the test holds no such word and follows changes
        // to the list.
        string bad = new QZBadWordsDetector().BlackList.First();
        PlayerStatus.SetPlayerName(PlayerStatus.NO_TITLE_KEY, bad);
        DialogManager.LoadDialogAndPlay(Chart("bad_name", Line("mayor", "Hi {$PLAYER_NAME}."), new EndDialogCommand()), null);

        // The name is stored as typed and replaced only in the shown line, by the translation of
        // the fallback key.
        Assert.Equal("Hi " + LocalizationSystem.Get(NarrativeRun.PLAYER_FALLBACK_KEY, "?") + ".", view.Lines[0].Text);
        Assert.DoesNotContain(bad, view.Lines[0].Text, StringComparison.OrdinalIgnoreCase);
        view.Go();
    }

    /// <summary>
    /// The share is lines shown out of 12, in percent: 3 / 12 = 25, 0 / 12 = 0 and 12 / 12 = 100.
    /// </summary>
    [Theory]
    [InlineData(3, 25.0)]
    [InlineData(0, 0.0)]
    [InlineData(12, 100.0)]
    public void SkippingTheShippedIntroductionSendsTheShareOfItsLinesShown(int shown, double watched)
    {
        NarrativeTemplate intro = StoryContentServer.OpenShipped("ch00").GetIntroTemplate();
        // The percentages above hold only for 12 lines in this block. If the shipped introduction
        // gains or loses one, this fails first and the rows must change with it.
        Assert.Equal(12, intro.Flowchart.FindBlock(IntroductionSkipPressed.INTRO_BLOCK_NAME).commands.OfType<SayCommand>().Count());
        // With cut scenes ending at once, the play would run on to the first line. Holding them
        // keeps it at the opening scene, the only way to skip with no line shown.
        view.HoldCutScenes = shown == 0;
        int finished = 0;
        DialogManager.LoadDialogAndPlay(intro, () => finished++);
        // Each tap ends the line (or the wait) on screen; the next line then shows.
        while (view.Lines.Count < shown) view.Go();
        Assert.Equal(shown, view.Lines.Count);
        // The hold must be off before the skip, or a cut scene run by it could stop the narrative
        // short of its end.
        view.HoldCutScenes = false;

        Assert.True(DialogManager.Instance.SkipCurrent());

        (string _, List<AnalyticsParameter> sent) = Assert.Single(Sent("introduction_skipped"));
        Assert.Equal(watched, (double)Value(sent, "introduction_watched"));
        Assert.Equal(1, view.CutScenesCleared);
        // The skip runs the block after the introduction, which ends it.
        Assert.Equal(1, finished);
        Assert.Equal("end", view.Calls[^1]);
        // With nothing left to play, a skip reports false.
        Assert.False(DialogManager.Instance.SkipCurrent());
    }

    [Fact]
    public void AFreshStartPlaysTheIntroductionOnceBeforeTheTutorial()
    {
        var ch00 = StoryContentServer.OpenShipped("ch00");
        // Replaced by an empty action, so that the start-up under test opens no level.
        MissionManager.StartFirstLevel = () => { };
        SetUp(ch00);
        Manager.TryPlayIntro();

        Assert.Equal(new[] { "Intro" }, DialogManager.Instance.Played);
        // One call asks for both narratives: the introduction plays and the tutorial waits behind
        // it.
        Assert.Equal(1, DialogManager.Instance.QueuedCount);
        DialogManager.Instance.SkipCurrent();
        // Skipping counts as watching: the preference is set, and the queued tutorial starts in
        // the same call.
        Assert.Equal(1, Prefs.GetInt(MissionManager.INTRO_WATCHED));
        Assert.Equal(new[] { "Intro", "ch00_d0_tutorial" }, DialogManager.Instance.Played);

        // The next start goes straight to the tutorial.
        DialogManager.Instance.CurrentRun?.Stop();
        DialogManager.Instance.DestroyCurrentlyLoadedDialog();
        SetUp(ch00);
        Manager.TryPlayIntro();
        // Played adds up over both starts. The third entry is the second start, where the stored
        // preference kept "Intro" out.
        Assert.Equal(new[] { "Intro", "ch00_d0_tutorial", "ch00_d0_tutorial" }, DialogManager.Instance.Played);
    }
}
