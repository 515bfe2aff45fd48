/*
 * Tests gesture recognition by feeding pointer events with explicit positions and times into the
 * static Gestures class. The constructor sets 40 px per centimetre and builds a full-screen touch
 * layer with a child piece. Each test attaches gestures to the layer's object, and their handlers
 * append to a log or a list. No engine frames are stepped: time moves only through the timestamps
 * passed in, so the events of a test have to be sent in time order.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Xunit;

namespace Engine.Tests.Input;

public class GestureTests : IDisposable
{
    /// <summary>
    /// Used only as a way to the layer: tests take the object of its parent as the host for their
    /// gestures.
    /// </summary>
    private readonly SceneObject piece;
    private readonly List<string> log = new List<string>();

    // 1 cm = 40 px keeps the numbers readable.
    public GestureTests()
    {
        HeadlessEngine.Create();
        Gestures.DotsPerCentimetre = 40f;
        var layer = new SceneObject("layer").AddComponent<FullscreenTouchLayer>();
        piece = new SceneObject("piece");
        piece.Transform.SetParent(layer.Transform, false);
    }

    public void Dispose() => HeadlessEngine.Create();

    /// <summary>
    /// Plays a one-finger script with pointer id 1. Times are absolute seconds. Any kind other than
    /// down, move or up becomes a tick, for which the position is ignored.
    /// </summary>
    private void Stream(params (float t, string kind, float x, float y)[] events)
    {
        foreach (var (t, kind, x, y) in events)
        {
            var p = new Vector2(x, y);
            if (kind == "down") Gestures.PointerDown(1, p, t);
            else if (kind == "move") Gestures.PointerMove(1, p, t);
            else if (kind == "up") Gestures.PointerUp(1, p, t);
            else Gestures.Tick(t);
        }
    }

    /// <summary>
    /// Puts a tap and a flick on the same object so that they compete for the same touch. The flick
    /// needs 0.1 cm, which is 4 px, both to start and to count.
    /// </summary>
    private (TapGesture tap, FlickGesture flick) Piece()
    {
        // The layer object itself carries the gestures here: the layer hits its own object.
        var host = piece.Transform.Parent.SceneObject;
        var tap = host.AddComponent<TapGesture>();
        var flick = host.AddComponent<FlickGesture>();
        flick.MinDistance = 0.1f; flick.MovementThreshold = 0.1f; flick.FlickTime = 1f;
        tap.Tapped += _ => log.Add("tap");
        flick.Flicked += f => log.Add($"flick {f.ScreenFlickVector.X:0},{f.ScreenFlickVector.Y:0}");
        return (tap, flick);
    }

    [Theory]
    // movement in px (1 cm = 40 px): below the flick threshold of 0.1 cm (4 px) it is a tap
    [InlineData(0f, "tap")]
    [InlineData(3f, "tap")]
    [InlineData(4f, "flick 4,0")]
    [InlineData(30f, "flick 30,0")]
    public void TapAgainstFlickAtTheThresholds(float dx, string expected)
    {
        // The threshold is inclusive: 3 px is still a tap and 4 px already a flick. Comparing the
        // whole log also shows that just one of the two gestures fires.
        Piece();
        Stream((0f, "down", 100, 100), (0.05f, "move", 100 + dx, 100), (0.1f, "up", 100 + dx, 100));
        Assert.Equal(new[] { expected }, log);
    }

    [Fact]
    public void FlickNeedsItsDistanceInsideTheFlickTime()
    {
        var (_, flick) = Piece();
        // Distance is measured over the last FlickTime seconds before the release and not over the
        // whole touch, so a slow drag that ends nearly still is no flick.
        flick.FlickTime = 0.1f;
        flick.MinDistance = 1f;       // 40 px
        flick.MovementThreshold = 0.5f;
        // 60 px in total, but only 20 px within the last 0.1 s: no flick
        Stream((0f, "down", 0, 0), (0.3f, "move", 40, 0), (0.5f, "move", 60, 0), (0.55f, "up", 60, 0));
        Assert.DoesNotContain(log, l => l.StartsWith("flick"));
        // a fast one: 50 px in 0.08 s
        Stream((1f, "down", 0, 0), (1.04f, "move", 25, 0), (1.08f, "up", 50, 10));
        // The position of the release counts too: the last move was at 25, yet the reported vector
        // is the full 50,10.
        Assert.Contains("flick 50,10", log);
    }

    [Fact]
    public void FlickMinimumVelocity()
    {
        var (_, flick) = Piece();
        // In pixels this is 4000 per second. The first stream makes 40 px in 1 s, far too slow;
        // the second makes 80 px in 0.02 s, which is about the minimum.
        flick.MinVelocity = 100f; // cm/s
        Stream((0f, "down", 0, 0), (0.5f, "move", 20, 0), (1f, "up", 40, 0)); // 1 cm in 1 s
        Assert.DoesNotContain(log, l => l.StartsWith("flick"));
        Stream((2f, "down", 0, 0), (2.01f, "move", 20, 0), (2.02f, "up", 80, 0)); // 2 cm in 0.02 s
        Assert.Contains(log, l => l.StartsWith("flick"));
    }

    [Fact]
    public void DoubleTapWithinTheInterval()
    {
        var host = piece.Transform.Parent.SceneObject;
        var dbl = host.AddComponent<TapGesture>();
        dbl.NumberOfTapsRequired = 2;
        dbl.Tapped += _ => log.Add("double");
        // The gap from the first release to the second press is 0.15 s, which is accepted; in the
        // second stream it is 0.95 s, which is not.
        Stream((0f, "down", 10, 10), (0.05f, "up", 10, 10), (0.2f, "down", 12, 10), (0.25f, "up", 12, 10));
        Assert.Equal(new[] { "double" }, log);
        // too slow between the taps
        Stream((1f, "down", 10, 10), (1.05f, "up", 10, 10), (2f, "down", 10, 10), (2.05f, "up", 10, 10));
        // The log was not cleared, so the single entry is the one from the first pair of taps.
        Assert.Single(log);
    }

    [Fact]
    public void LongPressPressAndRelease()
    {
        var host = piece.Transform.Parent.SceneObject;
        var lp = host.AddComponent<LongPressGesture>();
        // The finger rests while the time runs out, so ticks alone must trigger the gesture: 0.19
        // s is too early, 0.21 s is enough.
        lp.TimeToPress = 0.2f;
        var press = host.AddComponent<PressGesture>();
        var release = host.AddComponent<ReleaseGesture>();
        lp.LongPressed += _ => log.Add("long");
        lp.Failed += _ => log.Add("long-failed");
        press.OnPressed += g => log.Add($"press {g.PressPosition.X}");
        release.OnReleased += g => log.Add($"release {g.ReleasePosition.X}");

        Stream((0f, "down", 5, 5), (0.1f, "tick", 0, 0), (0.19f, "tick", 0, 0));
        Assert.Equal(new[] { "press 5" }, log);
        Stream((0.21f, "tick", 0, 0), (0.3f, "up", 6, 5));
        Assert.Equal(new[] { "press 5", "long", "release 6" }, log);

        log.Clear();
        // Released after 0.1 s of the required 0.2 s. The failure is reported before the release.
        Stream((1f, "down", 5, 5), (1.1f, "up", 5, 5));
        Assert.Equal(new[] { "press 5", "long-failed", "release 5" }, log);

        log.Clear();  // moving more than the limit (0.5 cm = 20 px) ends it
        // The move covers 35 px, so the long press fails there and the tick at 2.5 s cannot revive
        // it. Press and release are independent of it and still report.
        Stream((2f, "down", 5, 5), (2.05f, "move", 40, 5), (2.5f, "tick", 0, 0), (2.6f, "up", 40, 5));
        Assert.Equal(new[] { "press 5", "long-failed", "release 40" }, log);
    }

    [Fact]
    public void PinchWithTwoTouchesAndTheWheel()
    {
        var host = piece.Transform.Parent.SceneObject;
        var tg = host.AddComponent<TransformGesture>();
        var scales = new List<float>();
        int started = 0, completed = 0;
        tg.TransformStarted += _ => started++;
        tg.Transformed += g => scales.Add(g.DeltaScale);
        tg.TransformCompleted += _ => completed++;

        // DeltaScale is the finger distance divided by the previous distance: 200 / 100 = 2, then
        // 100 / 200 = 0.5.
        Gestures.PointerDown(1, new Vector2(100, 100), 0f);
        Gestures.PointerDown(2, new Vector2(200, 100), 0f);
        Gestures.PointerMove(2, new Vector2(300, 100), 0.1f);  // spread 100 -> 200
        Gestures.PointerMove(1, new Vector2(200, 100), 0.2f);  // spread 200 -> 100
        Gestures.PointerUp(1, new Vector2(200, 100), 0.3f);
        // Lifting the second finger must not complete the gesture again, so the count stays at
        // one.
        Gestures.PointerUp(2, new Vector2(300, 100), 0.3f);
        Assert.Equal(1, started);
        Assert.Equal(1, completed);
        Assert.Equal(new[] { 2f, 0.5f }, scales);

        scales.Clear();
        // One wheel step is a whole gesture of its own: it scales by 1.1 and raises the completed
        // count to two.
        Gestures.Wheel(new Vector2(10, 10), 1f, 1f);
        Assert.Equal(1.1f, Assert.Single(scales), 4);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void PanReportsMovementAndNormalisedPositions()
    {
        var host = piece.Transform.Parent.SceneObject;
        var tg = host.AddComponent<TransformGesture>();
        var deltas = new List<Vector2>();
        tg.Transformed += g => deltas.Add(g.DeltaPosition);
        Gestures.PointerDown(1, new Vector2(100, 100), 0f);
        // 5 px is 0.125 cm. The movement is not lost: the first reported delta is counted from the
        // press at 100, giving 30 and not 25.
        Gestures.PointerMove(1, new Vector2(105, 100), 0.05f);   // below 0.5 cm: not started
        Gestures.PointerMove(1, new Vector2(130, 100), 0.1f);
        Gestures.PointerMove(1, new Vector2(140, 110), 0.15f);
        Assert.Equal(new[] { new Vector2(30, 0), new Vector2(10, 10) }, deltas); // the first step includes the start threshold
        Assert.Equal(140f / Screen.Width, tg.NormalizedScreenPosition.X, 4);
        Assert.Equal(130f / Screen.Width, tg.PreviousNormalizedScreenPosition.X, 4);
    }

    [Fact]
    public void GlobalSwitchTurnsGesturesOffAndCancelsRunningOnes()
    {
        Piece();
        Gestures.Enabled = false;
        Stream((0f, "down", 10, 10), (0.1f, "up", 10, 10));
        Assert.Empty(log);
        Gestures.Enabled = true;
        Stream((1f, "down", 10, 10));
        // The release arrives while gestures are off, and switching them on again must not turn
        // the interrupted press into a tap.
        Gestures.Enabled = false;  // cancelled mid-press
        Stream((1.1f, "up", 10, 10));
        Gestures.Enabled = true;
        Assert.Empty(log);
        // A complete press after the interruption works as usual, so no state of the cancelled one
        // is left behind.
        Stream((2f, "down", 10, 10), (2.1f, "up", 10, 10));
        Assert.Equal(new[] { "tap" }, log);
    }
}
