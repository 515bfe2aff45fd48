/*
 * Exercises sequences, which place tweens, pauses and callbacks on one timeline and play them as a
 * single tween. The tween registry is static, so it is reset before and after each test. No engine
 * runs here: a test builds a sequence, starts it, and moves time by hand through Run, which calls
 * Tweens.Update in small steps. Results are read from local variables that the tweens write
 * through their setters.
 */
using Lumaris.Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class SequenceTests : IDisposable
{
    public SequenceTests() => Tweens.Reset();

    public void Dispose() => Tweens.Reset();

    /// <summary>
    /// Advances scaled and unscaled time equally. The 1e-6 margin stops a sum that lands just under
    /// the target from causing one more update: Run(0.25f) makes 25.
    /// </summary>
    private static void Run(float seconds, float step = 0.01f)
    {
        for (float t = 0; t < seconds - 1e-6f; t += step) Tweens.Update(step, step);
    }

    [Fact]
    public void AppendInsertIntervalAndCallbacksRunInTimelineOrder()
    {
        var log = new List<string>();
        float a = 0f, b = 0f;
        var s = Tweens.Sequence();
        s.AppendCallback(() => log.Add("start"));
        s.Append(Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).OnStarted(() => log.Add("a-start")).OnCompleted(() => log.Add("a-done")));
        s.AppendInterval(0.5f);
        s.AppendCallback(() => log.Add("after-interval"));
        // Insert uses an absolute time, not the current end: b runs from 0.5 to 1, inside the 1.5
        // s already laid out, so the duration stays 1 + 0.5.
        s.Insert(0.5f, Tweens.To(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear).OnStarted(() => log.Add("b-start")));
        s.OnComplete += () => log.Add("done");
        Assert.Equal(1.5f, s.Duration, 4);

        Run(0.25f);
        Assert.Empty(log); // created stopped
        s.Play();
        Run(0.75f);
        Assert.Equal(0.75f, a, 2);
        // At 0.75 s, b is 0.25 s into its 0.5 s. The log below puts b-start after a-start because
        // of its time, although it was added last.
        Assert.Equal(0.5f, b, 2);
        Assert.Equal(new[] { "start", "a-start", "b-start" }, log);
        Run(1f);
        Assert.Equal(new[] { "start", "a-start", "b-start", "a-done", "after-interval", "done" }, log);
        Assert.False(s.IsActive); // auto-killed
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void NestedTweenStartsWhenReachedAndReadsItsStartThen()
    {
        float v = 0f;
        var s = Tweens.Sequence();
        s.AppendInterval(1f);
        s.Append(Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear));
        s.Play();
        Run(0.5f);
        v = 5f; // changed before the nested tween starts: it starts from 5
        Run(1f);
        // Half a second into the nested tween, midway from 5 to 10. A start read at creation would
        // give 5 instead.
        Assert.Equal(7.5f, v, 1);
    }

    [Fact]
    public void BackwardsRewindAndCompleteOfAKeptSequence()
    {
        float v = 0f, w = 0f;
        int finishedShow = 0, finishedHide = 0;
        var s = Tweens.Sequence();
        s.Append(Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear));
        // Join starts w together with the tween appended just before it, so both begin at 0 and w
        // ends halfway.
        s.Join(Tweens.To(() => w, x => w = x, 2f, 0.5f).SetEase(Ease.Linear));
        // Without this the sequence would be killed on completion and could not be played
        // backwards or completed again below.
        s.SetAutoKill(false);
        s.OnComplete += () => finishedShow++;
        s.OnRewind += () => finishedHide++;

        s.PlayForward();
        Run(1.1f);
        Assert.Equal((1f, 2f), (v, w));
        Assert.Equal(1, finishedShow);

        s.PlayBackwards();
        Run(0.75f);
        // The 0.1 s run past the end is not carried over: playback turns at 1 s, so 0.75 s back is
        // position 0.25, where w is 2 × 0.25 / 0.5 = 1.
        Assert.Equal(0.25f, v, 2);
        Assert.Equal(1f, w, 2);
        Run(0.5f);
        Assert.Equal((0f, 0f), (v, w));
        Assert.Equal(1, finishedHide);

        // Complete jumps to the end with no update and raises OnComplete a second time; Rewind
        // likewise writes the start values at once.
        s.Complete();
        Assert.Equal((1f, 2f), (v, w));
        Assert.Equal(2, finishedShow);
        s.Rewind();
        Assert.Equal((0f, 0f), (v, w));
        Assert.True(s.IsActive);
    }

    [Fact]
    public void KillStopsTheSequenceAndItsTweens()
    {
        float v = 0f;
        int calls = 0, kills = 0;
        var inner = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        inner.OnKill += () => kills++;
        var s = Tweens.Sequence().Append(inner).AppendCallback(() => calls++);
        s.Play();
        Run(0.5f);
        s.Kill();
        float at = v;
        Run(1f);
        // A plain kill leaves the value where it was, about 0.5, and does not run the callback
        // waiting at 1 s.
        Assert.Equal(at, v);
        Assert.Equal(0, calls);
        Assert.Equal(1, kills);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void KillWithCompleteRunsRemainingCallbacks()
    {
        int calls = 0;
        var s = Tweens.Sequence().AppendInterval(1f).AppendCallback(() => calls++);
        s.Play();
        Run(0.2f);
        s.Kill(complete: true);
        // Killed at 0.2 s, the sequence still runs the callback due at 1 s, because complete: true
        // plays out the rest first.
        Assert.Equal(1, calls);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void LoopingSequenceRestartsItsTweensAndCallbacks()
    {
        float v = 0f;
        int calls = 0;
        var s = Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear));
        s.SetLoops(3);
        s.Play();
        Run(1.5f);
        // 1.5 s is halfway through the second loop. The tween goes from 0 again, not from the 1 it
        // had reached, and the callback at time 0 has run once per loop begun.
        Assert.Equal(0.5f, v, 1);
        Assert.Equal(2, calls);
        Run(2f);
        Assert.Equal(1f, v);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void SequenceEaseShapesItsTimeline()
    {
        float v = 0f;
        var s = Tweens.Sequence().Append(Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear));
        s.SetEase(Ease.OutQuad);
        s.Play();
        Run(0.5f);
        // The ease bends the sequence's clock, not the tween: OutQuad turns 0.5 into 1 - 0.5² =
        // 0.75, and the linear tween is read there.
        Assert.Equal(0.75f, v, 2);
    }

    [Fact]
    public void AddingToAStartedSequenceIsRefused()
    {
        var errors = new List<string>();
        // ErrorSink is static, so the list takes its place only for this test, and the last line
        // sets a console writer again.
        Tweens.ErrorSink = errors.Add;
        var s = Tweens.Sequence().AppendInterval(1f);
        s.Play();
        Run(0.1f);
        s.AppendInterval(1f);
        // The refused interval adds nothing to the duration and reports one error, with no
        // exception.
        Assert.Equal(1f, s.Duration);
        Assert.Single(errors);
        Tweens.ErrorSink = static m => Console.Error.WriteLine(m);
    }
}
