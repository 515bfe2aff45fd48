using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;

namespace Window.Tests;

/// <summary>
/// A window scenario written as a list of steps, one line a step, as a person would play it: do something,
/// wait until something shows, check what is seen, take a screenshot. A director in the window runs the steps
/// frame by frame:
/// <list type="bullet">
/// <item><see cref="Do"/>, <see cref="Check"/> and <see cref="Note"/> run at once, and the next step follows in
/// the same frame;</item>
/// <item><see cref="Shot(string, int)"/> asks for a screenshot of this frame and ends the frame (nothing else changes the
/// picture before it is drawn);</item>
/// <item><see cref="Wait(int)"/> ends the frame and lets that many frames pass;</item>
/// <item><see cref="WaitUntil"/> waits until its condition has held for some frames ("ok WHAT" in the report), at
/// most a frame limit; past it the run fails with a message naming the step.</item>
/// </list>
/// report.txt in the output folder gets one line per check ("ok …" or "FAILED …"), note, screenshot
/// ("NAME frame N scene S") and failure ("timeout at step …"). The run's exit code is 0 only when every step ran,
/// every check held and every screenshot was written.
/// </summary>
public sealed class Scenario
{
    public const string ReportFile = "report.txt";

    private enum Outcome
    {
        /// <summary>Not done: the step runs again next frame.</summary>
        Waiting,

        /// <summary>Done; the next step runs in this frame.</summary>
        Next,

        /// <summary>Done; the next step runs next frame.</summary>
        NextFrame,
    }

    private sealed class Step
    {
        public string Name;
        public Func<Outcome> Tick;
    }

    private readonly List<Step> steps = new();
    private readonly List<string> report = new();
    private readonly HashSet<string> shotsAsked = new();
    private readonly HashSet<string> shotsWritten = new();
    private readonly Dictionary<string, int> heldSince = new();
    private int index, insertAt = -1, finishFrames;
    private bool failed, finishing, done;

    public Scenario(string outputDir, int frameLimit)
    {
        OutputDir = Path.GetFullPath(outputDir);
        FrameLimit = frameLimit;
    }

    public string OutputDir { get; }

    /// <summary>The whole run fails past this many frames.</summary>
    public int FrameLimit { get; }

    /// <summary>How many frames a <see cref="WaitUntil"/> may wait unless it says otherwise.</summary>
    public int WaitLimit { get; set; } = 1200;

    /// <summary>Frames run so far by the director.</summary>
    public int Frame { get; private set; }

    /// <summary>Extra state added to every screenshot and failure line (e.g. the board's state).</summary>
    public Func<string> Describe { get; set; }

    public bool Failed => failed;

    /// <summary>Raised when the window loses or regains its focus (the director hears it).</summary>
    public event Action<bool> FocusChanged;

    /// <summary>A report line written from inside a step or an event handler.</summary>
    public void Log(string line) => report.Add(line);

    /// <summary>A report line "value NAME VALUE" (invariant culture).</summary>
    public void Value(string name, object value) =>
        report.Add("value " + name + " " + Convert.ToString(value, CultureInfo.InvariantCulture));

    /// <summary>A check made inside a step: "ok WHAT" or "FAILED WHAT" (a failed one fails the run); returns <paramref name="ok"/>.</summary>
    public bool Verify(string what, bool ok)
    {
        report.Add((ok ? "ok " : "FAILED ") + what);
        if (!ok) failed = true;
        return ok;
    }

    /// <summary>A fault found inside a step: "FAILED WHAT" in the report; the run goes on but fails.</summary>
    public void Failure(string what) => Verify(what, false);

    /// <summary>Something the player (or the test) does.</summary>
    public Scenario Do(string what, Action action) => Add(what, () =>
    {
        action();
        return Outcome.Next;
    });

    /// <summary>
    /// Presses a button as a player would: first waits until it takes input (<c>IsInteractable</c>:
    /// its own flag and every fade group above it, so not while its HUD element or popup still slides in, when a
    /// click would be dropped), then clicks it. <paramref name="button"/> gives null while the button is not there.
    /// </summary>
    public Scenario Press(string what, Func<Lumaris.Engine.UI.Button> button, int limit = 0) =>
        WaitUntil(what + ": the button answers", () => button() is { IsInteractable: true }, limit: limit)
            .Do(what, () => button().Click());

    /// <summary>Lets <paramref name="frames"/> frames pass; the next step runs in the frame after them.</summary>
    public Scenario Wait(int frames)
    {
        int until = -1;
        return Add("wait " + frames + " frames", () =>
        {
            if (until < 0)
            {
                until = Frame + frames;
                return Outcome.Waiting;
            }
            if (Frame <= until) return Outcome.Waiting;
            until = -1;
            return Outcome.Next;
        });
    }

    /// <summary>Lets <paramref name="seconds"/> of game time pass (scaled time, as animations run).</summary>
    public Scenario WaitSeconds(float seconds)
    {
        float until = -1f;
        return Add("wait " + seconds.ToString(CultureInfo.InvariantCulture) + " s", () =>
        {
            if (until < 0f)
            {
                until = GameTime.Time + seconds;
                return Outcome.Waiting;
            }
            if (GameTime.Time < until) return Outcome.Waiting;
            until = -1f;
            return Outcome.Next;
        });
    }

    /// <summary>
    /// Waits until <paramref name="condition"/> is true and has stayed true for <paramref name="settleFrames"/>
    /// frames (animations over); fails the run, naming the step, past <paramref name="limit"/> frames
    /// (<see cref="WaitLimit"/> by default).
    /// </summary>
    public Scenario WaitUntil(string what, Func<bool> condition, int settleFrames = 0, int limit = 0)
    {
        int started = -1, held = -1;
        return Add(what, () =>
        {
            if (started < 0) started = Frame;
            if (condition())
            {
                if (held < 0) held = Frame;
                if (Frame - held >= settleFrames)
                {
                    started = held = -1;
                    report.Add("ok " + what);
                    return Outcome.Next;
                }
            }
            else
            {
                held = -1;
            }
            int max = limit > 0 ? limit : WaitLimit;
            if (Frame - started >= max)
            {
                Fail($"timeout at step {index + 1} ({what}): not reached within {max} frames");
            }
            return Outcome.Waiting;
        });
    }

    /// <summary>What should be seen now: "ok WHAT" or "FAILED WHAT" in the report (a failed check fails the run).</summary>
    public Scenario Check(string what, Func<bool> condition) => Add(what, () =>
    {
        Verify(what, condition());
        return Outcome.Next;
    });

    /// <summary>A report line made when the step is reached.</summary>
    public Scenario Note(Func<string> line) => Add("note", () =>
    {
        report.Add(line());
        return Outcome.Next;
    });

    /// <summary>A screenshot of this frame into the output folder (at <paramref name="scale"/> times the window's size); ends the frame.</summary>
    public Scenario Shot(string file, int scale = 1) => Shot(() => file, scale, "screenshot " + file);

    /// <summary>A screenshot whose file name is known only when the step is reached.</summary>
    public Scenario Shot(Func<string> name, int scale = 1, string what = "screenshot") => Add(what, () =>
    {
        string file = name();
        string path = Path.Combine(OutputDir, file);
        shotsAsked.Add(path);
        if (scale > 1) Screenshots.Capture(path, scale);
        else ScreenCapture.Capture(path);
        report.Add(file + " frame " + Frame + " scene " + Scenes.ActiveName + Context());
        return Outcome.NextFrame;
    });

    /// <summary>
    /// The steps <paramref name="body"/> adds for each item, made when this step is reached (for lists known only
    /// once the scenario runs, such as the languages the tables ship).
    /// </summary>
    public Scenario ForEach<T>(string what, Func<IEnumerable<T>> items, Action<Scenario, T> body) => Add(what, () =>
    {
        insertAt = index + 1;
        try
        {
            foreach (T item in items().ToList()) body(this, item);
        }
        finally
        {
            insertAt = -1;
        }
        return Outcome.Next;
    });

    /// <summary>Adds the steps of a group written once and used in several places (e.g. "play a level from the map").</summary>
    public Scenario Then<T>(Action<Scenario, T> group, T argument)
    {
        group(this, argument);
        return this;
    }

    /// <summary>
    /// The steps <paramref name="then"/> adds when <paramref name="condition"/> is true at this step, else those
    /// <paramref name="otherwise"/> adds.
    /// </summary>
    public Scenario When(string what, Func<bool> condition, Action<Scenario> then, Action<Scenario> otherwise = null) =>
        ForEach(what, () => new[] { condition() }, (steps, yes) => (yes ? then : otherwise)?.Invoke(steps));

    /// <summary>
    /// For conditions of one's own: true once <paramref name="holds"/> has been true for <paramref name="frames"/>
    /// frames in a row, counted under <paramref name="key"/>.
    /// </summary>
    public bool HeldFor(string key, bool holds, int frames)
    {
        if (!holds)
        {
            heldSince.Remove(key);
            return false;
        }
        if (!heldSince.TryGetValue(key, out int since)) heldSince[key] = since = Frame;
        return Frame - since >= frames;
    }

    /// <summary>Opens <paramref name="sceneName"/> with the director in it (kept across scene loads), runs the window, returns the exit code.</summary>
    public int Run(WindowHost host, string sceneName = "ScenarioScene", int buildIndex = 1)
    {
        ScreenCapture.Captured += OnCaptured;
        Screenshots.Captured += OnCaptured;
        try
        {
            Scenes.Register(sceneName, buildIndex, _ =>
            {
                var director = new SceneObject("ScenarioDirector");
                SceneObject.KeepAcrossLoads(director);
                director.AddComponent(new Director(this));
            });
            if (!Scenes.Load(sceneName))
            {
                Console.Error.WriteLine("scenario: the scene " + sceneName + " did not load");
                return 3;
            }
            host.Run();
        }
        finally
        {
            ScreenCapture.Captured -= OnCaptured;
            Screenshots.Captured -= OnCaptured;
        }
        if (!done)
        {
            // The window closed before the steps ended (or the director never ran).
            report.Add("timeout at step " + (index + 1) + ": the window closed before the scenario ended");
            WriteReport();
            return 1;
        }
        return failed ? 1 : 0;
    }

    private void OnCaptured(string path, bool written)
    {
        if (written) shotsWritten.Add(Path.GetFullPath(path));
    }

    private Scenario Add(string name, Func<Outcome> tick)
    {
        var step = new Step { Name = name, Tick = tick };
        if (insertAt >= 0) steps.Insert(insertAt++, step);
        else steps.Add(step);
        return this;
    }

    private string Context()
    {
        string extra = Describe?.Invoke();
        return string.IsNullOrEmpty(extra) ? "" : " " + extra;
    }

    private void Fail(string line)
    {
        report.Add(line + "; scene " + Scenes.ActiveName + Context());
        failed = true;
        finishing = true;
    }

    private void Tick()
    {
        if (done) return;
        Frame++;
        if (finishing)
        {
            Finish();
            return;
        }
        if (Frame > FrameLimit)
        {
            string at = index < steps.Count ? steps[index].Name : "end";
            Fail($"timeout at step {index + 1} ({at}): the scenario ran past {FrameLimit} frames");
            return;
        }
        while (index < steps.Count && !finishing)
        {
            Outcome outcome;
            try
            {
                outcome = steps[index].Tick();
            }
            catch (Exception e)
            {
                Fail($"FAILED step {index + 1} ({steps[index].Name}): {e.GetType().Name}: {e.Message}");
                report.Add(e.StackTrace ?? "");
                return;
            }
            if (outcome == Outcome.Waiting) return;
            index++;
            if (outcome == Outcome.NextFrame) return;
        }
        if (index >= steps.Count) finishing = true;
    }

    /// <summary>Lets the asked screenshots be written (a few frames at most), then writes the report and closes the window.</summary>
    private void Finish()
    {
        bool pending = ScreenCapture.Pending > 0 || Screenshots.Pending.Count > 0;
        if (pending && ++finishFrames < 10) return;
        foreach (string shot in shotsAsked.Where(s => !shotsWritten.Contains(s)))
        {
            report.Add("FAILED screenshot " + Path.GetFileName(shot) + " was not written");
            failed = true;
        }
        done = true;
        WriteReport();
        Device.Quit();
    }

    private void WriteReport()
    {
        Directory.CreateDirectory(OutputDir);
        File.WriteAllLines(Path.Combine(OutputDir, ReportFile), report);
    }

    private sealed class Director : Behaviour
    {
        private readonly Scenario scenario;

        public Director(Scenario scenario) => this.scenario = scenario;

        protected override void OnUpdate() => scenario.Tick();

        protected override void OnFocus(bool focused) => scenario.FocusChanged?.Invoke(focused);
    }
}
