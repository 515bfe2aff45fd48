/*
 * Tests the way from queued window events to the interface. A test lays out widgets on a canvas,
 * enqueues pointer, key and character events in window pixels, and calls pump.Frame with a time.
 * That call drains the queue, turns positions into screen coordinates, lets an optional capture
 * panel keep what belongs to it, and delivers the rest to widgets and InputState. Layout has to
 * run before positions are read, because WindowCentre uses the laid-out rectangles. The last test
 * uses the queue alone.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.UI;
using Xunit;

namespace Engine.Tests.Input;

/// <summary>
/// The window's events through the queue into one frame: every press, release and typed character of a frame reaches
/// the interface in order, the tool panels' presses and keys stay with them, and the queue keeps its order when full.
/// </summary>
public class InputPumpTests : IDisposable
{
    /// <summary>
    /// Must hold the largest batch a test sends between two frames, since events beyond the
    /// capacity are dropped.
    /// </summary>
    private readonly InputQueue queue = new InputQueue(64);
    private readonly InputPump pump;

    public InputPumpTests()
    {
        HeadlessEngine.Create();
        // The window is the screen here, flipped (window y down, screen y up).
        pump = new InputPump(queue, p => new Vector2(p.X, Screen.Height - p.Y));
    }

    public void Dispose() => HeadlessEngine.Create();

    private static Canvas NewCanvas() => UIFactory.Canvas("Canvas", CanvasLayer.Default);

    /// <summary>
    /// Builds a widget at an offset from the canvas centre, in canvas units and not in pixels. The
    /// Image gives presses an area to land on.
    /// </summary>
    private static T Widget<T>(Canvas canvas, string name, Vector2 pos, Vector2 size) where T : Behaviour, new()
    {
        var o = UIFactory.Element(name, canvas.Transform);
        o.GetComponent<RectTransform>().Place(new Vector2(0.5f), pos, size);
        o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    /// <summary>The centre of a widget in window pixels (origin top-left).</summary>
    private static Vector2 WindowCentre(Behaviour w)
    {
        var r = w.GetComponent<RectTransform>().ScreenRect;
        // The vertical flip is the reverse of the mapping given to the pump, so an event sent to
        // this point arrives at the widget's centre.
        return new Vector2(r.X + r.Width / 2, Screen.Height - (r.Y + r.Height / 2));
    }

    /// <summary>
    /// All three events go into the same frame, so the press has already ended when the frame is
    /// over.
    /// </summary>
    private void Click(Vector2 at)
    {
        queue.Enqueue(InputEvent.Pointer(InputEventKind.Motion, 0, at));
        queue.Enqueue(InputEvent.Pointer(InputEventKind.ButtonDown, 0, at));
        queue.Enqueue(InputEvent.Pointer(InputEventKind.ButtonUp, 0, at));
    }

    private void Type(string text)
    {
        foreach (char c in text) queue.Enqueue(InputEvent.Typed(c));
    }

    /// <summary>
    /// Press and release together. Tests of a held key enqueue the events themselves, with the
    /// repeat flag.
    /// </summary>
    private void Key(InputKey key)
    {
        queue.Enqueue(InputEvent.KeyEvent(true, key));
        queue.Enqueue(InputEvent.KeyEvent(false, key));
    }

    [Fact]
    public void TwoPressesAndATypedWordInOneFrameAllArrive()
    {
        var canvas = NewCanvas();
        var a = Widget<Button>(canvas, "a", new Vector2(-200, 0), new Vector2(100, 100));
        var b = Widget<Button>(canvas, "b", new Vector2(200, 0), new Vector2(100, 100));
        var field = Widget<InputField>(canvas, "field", new Vector2(0, 400), new Vector2(400, 80));
        var clicks = new List<string>();
        a.OnClick += () => clicks.Add("a");
        b.OnClick += () => clicks.Add("b");
        string ended = null;
        field.OnEndEdit += s => ended = s;
        // Gives the widgets their rectangles before the other thread reads them for the click
        // positions.
        UISystem.LayoutAll(force: true);

        // Everything between two frames, queued from another thread as the window's event pump would.
        var pumpThread = new Thread(() =>
        {
            Click(WindowCentre(a));
            Click(WindowCentre(b));
            Click(WindowCentre(field));
            // "word" loses two characters to Backspace and becomes "wo"; "ld" makes it "wold". The
            // result is right only if characters and keys stay in one common order.
            Type("word");
            Key(InputKey.Backspace);
            Key(InputKey.Backspace);
            Type("ld");
            Key(InputKey.Enter);
        });
        pumpThread.Start();
        // Joining before the frame makes sure that all events are queued, so a single Frame call
        // has to handle the whole batch.
        pumpThread.Join();
        pump.Frame(1f);

        Assert.Equal(new[] { "a", "b" }, clicks);
        Assert.Equal("wold", field.Text);
        // Enter ends the edit, which passes on the final text and takes the focus away.
        Assert.Equal("wold", ended);
        Assert.False(field.IsFocused);
        // The frame keeps the presses apart: three presses and three releases, in order, and no button held after.
        var kinds = InputState.Events.Where(e => e.Kind is InputEventKind.ButtonDown or InputEventKind.ButtonUp).Select(e => e.Kind).ToArray();
        Assert.Equal(new[] { InputEventKind.ButtonDown, InputEventKind.ButtonUp, InputEventKind.ButtonDown, InputEventKind.ButtonUp, InputEventKind.ButtonDown, InputEventKind.ButtonUp }, kinds);
        // Down means a press happened in this frame, while GetMouseButton gives the state at its
        // end. After a complete click the first is true and the second false.
        Assert.True(InputState.GetMouseButtonDown(0));
        Assert.False(InputState.GetMouseButton(0));
        // The mouse as touch 0 shows the press that ended within the frame.
        Assert.Contains(InputState.Touches, t => t.IsMouse && t.Phase == TouchPhase.Ended);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void ADragReachesEverySampleBetweenTwoFrames()
    {
        var canvas = NewCanvas();
        // Large enough for the 120 px drag to stay inside: at the canvas scale of 0.5 it reaches
        // 250 px from its centre.
        var pad = Widget<Button>(canvas, "pad", Vector2.Zero, new Vector2(1000, 1000));
        var samples = new List<Vector2>();
        pad.SceneObject.AddComponent<DragRecorder>().Samples = samples;
        UISystem.LayoutAll(force: true);
        var c = WindowCentre(pad);
        queue.Enqueue(InputEvent.Pointer(InputEventKind.ButtonDown, 0, c));
        for (int i = 1; i <= 5; i++) queue.Enqueue(InputEvent.Pointer(InputEventKind.Motion, 0, c + new Vector2(20 * i, 0)));
        pump.Frame(1f);
        queue.Enqueue(InputEvent.Pointer(InputEventKind.Motion, 0, c + new Vector2(120, 10)));
        // The release is at the same place as the last motion and adds no drag sample: five
        // motions in the first frame and one in the second make the six expected.
        queue.Enqueue(InputEvent.Pointer(InputEventKind.ButtonUp, 0, c + new Vector2(120, 10)));
        pump.Frame(1.1f);

        var screenC = new Vector2(c.X, Screen.Height - c.Y);
        Assert.Equal(new[] { 20f, 40f, 60f, 80f, 100f, 120f }, samples.Select(p => p.X - screenC.X).ToArray());
        // Window y grew by 10, so screen y is 10 lower.
        Assert.Equal(screenC.Y - 10, samples[^1].Y);
    }

    /// <summary>
    /// Sits beside the Button on the same object and receives the same pointer; only the drag
    /// positions matter here.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IPointerHandler
    {
        public List<Vector2> Samples;
        public void OnPointerDown(Pointer pointer) { }
        public void OnPointerDrag(Pointer pointer) => Samples.Add(pointer.Position);
        public void OnPointerUp(Pointer pointer, bool over) { }
    }

    /// <summary>
    /// A tool panel covering a rectangle in window pixels, edges included. It claims the keyboard
    /// only while Editing is set.
    /// </summary>
    private sealed class Panel : IInputCapture
    {
        public Vector2 Min, Max;
        public bool Editing;
        public readonly List<InputEventKind> Seen = new List<InputEventKind>();
        /// <summary>
        /// Gets the window's events before any are held back, including those that end up with the
        /// game.
        /// </summary>
        public void Observe(ReadOnlySpan<InputEvent> windowEvents)
        {
            foreach (var e in windowEvents) Seen.Add(e.Kind);
        }
        public bool CapturesPointer(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
        public bool CapturesKeyboard => Editing;
    }

    [Fact]
    public void PressesOverAPanelAndKeysWhileItEditsStayWithThePanel()
    {
        var canvas = NewCanvas();
        var under = Widget<Button>(canvas, "under", new Vector2(-200, 0), new Vector2(100, 100));
        var beside = Widget<Button>(canvas, "beside", new Vector2(200, 0), new Vector2(100, 100));
        var field = Widget<InputField>(canvas, "field", new Vector2(0, 400), new Vector2(400, 80));
        int underClicks = 0, besideClicks = 0;
        under.OnClick += () => underClicks++;
        beside.OnClick += () => besideClicks++;
        UISystem.LayoutAll(force: true);
        var centre = WindowCentre(under);
        // The panel is 60 px wide and high and the button 50 (100 units at scale 0.5), so the
        // button is covered completely.
        var panel = new Panel { Min = centre - new Vector2(30), Max = centre + new Vector2(30) };
        pump.Capture = panel;

        // A press over the panel, dragged off it and released over the button: none of it is the game's.
        queue.Enqueue(InputEvent.Pointer(InputEventKind.ButtonDown, 0, centre));
        // The panel owns the pointer from press to release, so leaving its rectangle does not hand
        // the drag to the game.
        queue.Enqueue(InputEvent.Pointer(InputEventKind.Motion, 0, WindowCentre(beside)));
        queue.Enqueue(InputEvent.Pointer(InputEventKind.ButtonUp, 0, WindowCentre(beside)));
        Click(WindowCentre(beside));
        Click(WindowCentre(field));
        pump.Frame(1f);
        Assert.Equal(0, underClicks);
        // The one click is the separate one made afterwards; the release of the captured drag over
        // this button did not count.
        Assert.Equal(1, besideClicks);
        // Three events of the drag and three for each of the two clicks: observing is not limited
        // to what the panel keeps.
        Assert.Equal(9, panel.Seen.Count);
        Assert.DoesNotContain(InputState.Events, e => e.Kind == InputEventKind.ButtonDown && e.Position == new Vector2(centre.X, Screen.Height - centre.Y));
        Assert.True(field.IsFocused);

        // While the panel edits a text, typing is its own; afterwards it reaches the focused field again.
        panel.Editing = true;
        Type("ab");
        Key(InputKey.Escape);
        pump.Frame(1.1f);
        Assert.Equal("", field.Text);
        // Escape normally counts as a back press, but it stays with the panel like the typed
        // letters.
        Assert.False(InputState.BackPressed);
        panel.Editing = false;
        Type("cd");
        pump.Frame(1.2f);
        // The focus outlived the panel's editing, so "cd" arrives without another click, and the
        // held back "ab" is not delivered late.
        Assert.Equal("cd", field.Text);
    }

    [Theory]
    // A round 100×100 picture kept square in a 100×300 button (window 540×960, canvas scale 0.5): drawn over the
    // middle third only. Offsets from the button's centre in window pixels.
    [InlineData(0, 0, true)]
    [InlineData(0, 20, true)]
    [InlineData(0, 30, false)]   // inside the button's rectangle, below the picture
    [InlineData(0, -30, false)]  // above it
    [InlineData(20, 0, true)]
    public void APressLandsOnAnImageKeepingItsAspectOnlyWhereItIsDrawn(int dx, int dy, bool clicks)
    {
        var canvas = NewCanvas();
        var button = Widget<Button>(canvas, "gear", Vector2.Zero, new Vector2(100, 300));
        var image = button.GetComponent<Image>();
        image.Sprite = new Sprite("gear", Texture.FromPixels("gear", 100, 100, new uint[100 * 100]));
        image.PreserveAspect = true;
        int n = 0;
        button.OnClick += () => n++;
        UISystem.LayoutAll(force: true);
        var covered = image.Covered(button.GetComponent<RectTransform>().CanvasRect);
        // A square fitted into 100 by 300 units is 100 by 100, or 50 by 50 px. Its edge lies 25 px
        // from the centre, so an offset of 20 hits and 30 misses, although the button itself
        // reaches 75 px.
        Assert.Equal(new Vector2(100, 100), covered.Size);
        Click(WindowCentre(button) + new Vector2(dx, dy));
        pump.Frame(1f);
        Assert.Equal(clicks ? 1 : 0, n);
    }

    [Fact]
    public void AHeldBackKeyIsOneBackPressAndAHeldBackspaceKeepsDeleting()
    {
        var canvas = NewCanvas();
        var field = Widget<InputField>(canvas, "field", Vector2.Zero, new Vector2(400, 80));
        field.Text = "abcd";
        // Focused directly, without a click, so that the frames contain key events only.
        UISystem.Focus(field);
        queue.Enqueue(InputEvent.KeyEvent(true, InputKey.Escape));
        pump.Frame(1f);
        Assert.True(InputState.BackPressed);
        // Repeats of a held Escape are not new presses, so this frame sees no back press even
        // though the key is still down.
        queue.Enqueue(InputEvent.KeyEvent(true, InputKey.Escape, repeat: true));
        queue.Enqueue(InputEvent.KeyEvent(true, InputKey.Escape, repeat: true));
        pump.Frame(1.1f);
        Assert.False(InputState.BackPressed);
        queue.Enqueue(InputEvent.KeyEvent(false, InputKey.Escape));
        queue.Enqueue(InputEvent.KeyEvent(true, InputKey.Backspace));
        queue.Enqueue(InputEvent.KeyEvent(true, InputKey.Backspace, repeat: true));
        queue.Enqueue(InputEvent.KeyEvent(true, InputKey.Backspace, repeat: true));
        // One press and two repeats delete three characters, leaving "a". For Backspace, unlike
        // Escape, repeats do count.
        pump.Frame(1.2f);
        Assert.False(InputState.BackPressed);
        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void FramesOfDragsAndClicksAllocateNothing()
    {
        var canvas = NewCanvas();
        var pad = Widget<Button>(canvas, "pad", Vector2.Zero, new Vector2(1000, 1000));
        UISystem.LayoutAll(force: true);
        var c = WindowCentre(pad);
        // Each round sends eleven events: a press, eight motions, a release and a scroll step, so
        // several kinds of event pass through the pump in every frame.
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                queue.Enqueue(InputEvent.Pointer(InputEventKind.ButtonDown, 0, c));
                for (int i = 0; i < 8; i++) queue.Enqueue(InputEvent.Pointer(InputEventKind.Motion, 0, c + new Vector2(i, i)));
                queue.Enqueue(InputEvent.Pointer(InputEventKind.ButtonUp, 0, c));
                queue.Enqueue(InputEvent.Scroll(1f, c));
                pump.Frame(f * 0.016f);
            }
        }
        // Warm-up: buffers grow to their working size and one-time allocations happen before the
        // measurement begins.
        Frames(20);
        // Counted for this thread only, so work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AFullQueueKeepsItsOrderAndCountsWhatItDropped()
    {
        int n = queue.Capacity;
        // Five events more than fit. The newest are the ones dropped: the first event drained
        // below is still 'a'.
        for (int i = 0; i < n + 5; i++) queue.Enqueue(InputEvent.Typed((char)('a' + i % 26)));
        Assert.Equal(5, queue.Dropped);
        var into = new InputEvent[n / 2];
        // Draining takes no more than the target array holds and reports the losses once; the
        // second drain gives 0.
        Assert.Equal(n / 2, queue.Drain(into, out int lost));
        Assert.Equal(5, lost);
        Assert.Equal('a', into[0].Char);
        // The ring wraps: what stays queued keeps its order after new events.
        for (int i = 0; i < 3; i++) queue.Enqueue(InputEvent.Typed('#'));
        var rest = new InputEvent[n];
        int m = queue.Drain(rest, out lost);
        // The undrained half plus the three new events. With a capacity of 64 that is 32 + 3 = 35.
        Assert.Equal(n / 2 + 3, m);
        Assert.Equal(0, lost);
        // The second half begins at index n / 2. With a capacity of 64, 32 % 26 = 6, which is 'g'.
        Assert.Equal((char)('a' + (n / 2) % 26), rest[0].Char);
        Assert.Equal('#', rest[m - 1].Char);
        Assert.Equal(0, queue.Count);
    }
}
