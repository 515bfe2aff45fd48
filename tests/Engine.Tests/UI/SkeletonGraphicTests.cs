/*
 * Checks how a skeleton is drawn as a canvas element: where each slot's part lands, its colour,
 * and the cost per frame. Make builds a canvas, an element and a graphic from the JSON rig, then
 * forces a layout so that rectangles are valid. The tests move the animation with Advance, or
 * through the engine's frame loop, and read the parts back by slot index with GetPart.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Skeletal;
using Lumaris.Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class SkeletonGraphicTests : IDisposable
{
    private readonly HeadlessEngine engine = HeadlessEngine.Create(new EngineOptions { EchoConsole = false, ScreenWidth = 540, ScreenHeight = 960 });

    public void Dispose() => HeadlessEngine.Create();

    // An arm one unit right of the root, a hand two further along it; "wave" turns the arm a quarter in a second.
    private const string Rig = """
    {
      "name": "Waver",
      "bones": [ {"name":"root"}, {"name":"arm","parent":"root","x":1} ],
      "slots": [ {"name":"hand","bone":"arm","attachment":"hand","offsetX":2,"width":1,"height":0.5},
                 {"name":"ghost","bone":"root"} ],
      "animations": [
        { "name":"wave", "duration":2,
          "bones":[ {"bone":"arm","property":"rotate","keys":[{"time":0,"value":0},{"time":1,"value":90},{"time":2,"value":0}]} ] }
      ]
    }
    """;

    /// <summary>
    /// Data, scale and starting animation are set before Initialize, and layout comes last because
    /// the tests read CanvasRect. Mirroring is only a negative x scale on the element.
    /// </summary>
    private SkeletonGraphic Make(bool mirrored = false)
    {
        var canvas = UIFactory.Canvas("Canvas", CanvasLayer.Default);
        var obj = UIFactory.Element("portrait", canvas.Transform);
        obj.GetComponent<RectTransform>().Place(Vector2.Zero, new Vector2(300, 400), new Vector2(400, 400));
        if (mirrored) obj.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var data = SkeletonData.FromJson(Rig);
        // An uneven slot colour lets the tint test tell a multiplication from a replacement.
        data.Slots[0].Color = new Color(1f, 0.5f, 1f, 1f);
        var graphic = obj.AddComponent<SkeletonGraphic>();
        // One rig unit is 100 canvas units, so the 1 × 0.5 hand measures 100 × 50.
        graphic.Scale = 100f;
        graphic.SkeletonData = data;
        graphic.StartingAnimation = "wave";
        graphic.Initialize();
        UISystem.LayoutAll(force: true);
        return graphic;
    }

    [Theory]
    // mirrored, seconds into "wave", hand centre from the rectangle's bottom centre, hand angle
    [InlineData(false, 0f, 300f, 0f, 0f)]       // (1 + 2) units to the right
    [InlineData(false, 1f, 100f, 200f, 90f)]    // the arm turned up: the hand two units above the elbow
    [InlineData(true, 0f, -300f, 0f, 0f)]
    [InlineData(true, 1f, -100f, 200f, -90f)]
    public void ABoneRotationMovesItsPartOnTheCanvas(bool mirrored, float seconds, float x, float y, float angle)
    {
        var graphic = Make(mirrored);
        var rect = graphic.RectTransform.CanvasRect;
        graphic.Advance(seconds);
        Assert.True(graphic.GetPart(0, out Vector2 centre, out float degrees, out Vector2 size, out bool flipped, out string part, out _));
        // The skeleton's root sits at the middle of the rectangle's bottom edge. At 1 s the arm
        // stands upright: x is 1 × 100 and y is 2 × 100. Mirroring negates x and the angle but
        // leaves y and the size alone.
        Assert.Equal(rect.X + rect.Width / 2 + x, centre.X, 2);
        Assert.Equal(rect.Y + y, centre.Y, 2);
        Assert.Equal(angle, degrees, 2);
        Assert.Equal(new Vector2(100f, 50f), size);
        Assert.Equal(mirrored, flipped);
        Assert.Equal("hand", part);
    }

    [Fact]
    public void TheTintMultipliesThePartColourAndHiddenSlotsAreSkipped()
    {
        var graphic = Make();
        graphic.Color = new Color(0.5f, 0.5f, 0.5f, 0.8f);
        Assert.True(graphic.GetPart(0, out _, out _, out _, out _, out _, out Color color));
        // Channel by channel, alpha included: green is 0.5 × 0.5 = 0.25.
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f, 0.8f), color);
        // The ghost slot has no attachment, so GetPart returns false, yet PartCount still includes
        // it. Callers loop over the count and must check the result.
        Assert.False(graphic.GetPart(1, out _, out _, out _, out _, out _, out _));
        Assert.Equal(2, graphic.PartCount);
    }

    [Fact]
    public void FramesAdvanceThePoseWithoutAllocating()
    {
        var graphic = Make();
        engine.StepSeconds(0.5f);
        Assert.True(graphic.GetPart(0, out _, out float degrees, out _, out _, out _, out _));
        // Half a second into a turn of 90 degrees per second is about 45; the range allows for
        // frame steps.
        Assert.InRange(degrees, 40f, 50f);

        // Warm-up calls keep one-time allocations out of the measured stretch.
        for (int i = 0; i < 10; i++) graphic.Advance(0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 200 steps of 0.016 s are 3.2 s, longer than the 2 s animation, so passing its end is
        // measured as well.
        for (int i = 0; i < 200; i++)
        {
            graphic.Advance(0.016f);
            for (int p = 0; p < graphic.PartCount; p++) graphic.GetPart(p, out _, out _, out _, out _, out _, out _);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
