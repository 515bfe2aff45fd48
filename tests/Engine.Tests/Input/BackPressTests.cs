using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Xunit;

namespace Engine.Tests.Input;

public class BackPressTests : IDisposable
{
    private readonly HeadlessEngine engine = HeadlessEngine.Create();
    private readonly List<int> seen = new();

    public void Dispose() => HeadlessEngine.Create();

    /// <summary>Records the frames in which a behaviour's update sees the back key down.</summary>
    private sealed class Watcher : Behaviour
    {
        public List<int> Frames;
        protected override void OnUpdate()
        {
            if (InputState.BackPressed) Frames.Add(GameTime.FrameCount);
        }
    }

    private void Watch() => new SceneObject("watcher").AddComponent<Watcher>().Frames = seen;

    [Fact]
    public void AnOnScreenBackPressIsSeenOnceInTheNextFrameLikeTheKey()
    {
        Watch();
        engine.StepFrames(2);
        int asked = GameTime.FrameCount;
        InputState.RequestBackPress();
        // Asked between frames (a click handled before the frame) or during one: either way the next frame, once.
        engine.StepFrames(3);
        Assert.Equal(new[] { asked + 1 }, seen);

        // The key itself, reported by the backend for one frame, is seen as before.
        seen.Clear();
        InputState.SetFrame(Vector2.Zero, 0, true, 0f, true);
        engine.Step();
        InputState.SetFrame(Vector2.Zero, 0, true, 0f, false);
        engine.Step();
        Assert.Equal(new[] { GameTime.FrameCount - 1 }, seen);
    }

    [Fact]
    public void TwoRequestsInOneFrameAreOnePressAndAnEngineResetForgetsAPendingOne()
    {
        Watch();
        engine.Step();
        InputState.RequestBackPress();
        InputState.RequestBackPress();
        engine.StepFrames(3);
        Assert.Single(seen);

        InputState.RequestBackPress();
        var fresh = HeadlessEngine.Create();
        seen.Clear();
        Watch();
        fresh.StepFrames(10); // past the frame the old request named
        Assert.Empty(seen);
    }
}
