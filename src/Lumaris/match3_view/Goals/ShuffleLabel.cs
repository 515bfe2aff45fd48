/*
 * Slides the label through the screen whenever the rules raise Shuffled. OnCreated records the
 * resting position, OnStart subscribes, and OnShuffle plays the slide from that position.
 * OnDestroyed drops the subscription.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;

namespace Lumaris.Match3View;

/// <summary>The "shuffle" label that slides in, waits and slides out each time the board is reshuffled.</summary>
public sealed class ShuffleLabel : Behaviour
{
    public float endY = 900f;
    public float tweenDuration = 1f;
    public float midDelay = 1f;
    public Ease inEase = Ease.InQuad;
    public Ease outEase = Ease.OutQuad;
    private Vector3 _initialPos;
    private Sequence _sequence;
    private bool _listening;
    private readonly Action _onShuffle;

    public ShuffleLabel() => _onShuffle = OnShuffle;

    public Sequence Running => _sequence;

    protected override void OnCreated() => _initialPos = Transform.LocalPosition;

    protected override void OnStart()
    {
        var rules = Match3ViewServices.Rules;
        // The rules must be set before this runs: with none, the label stays unsubscribed.
        if (rules != null && !_listening) { rules.Shuffled += _onShuffle; _listening = true; }
    }

    protected override void OnDestroyed()
    {
        var rules = Match3ViewServices.Rules;
        if (rules != null && _listening) rules.Shuffled -= _onShuffle;
        _listening = false;
    }

    public void OnShuffle()
    {
        // A shuffle during a running slide kills that slide first; otherwise two sequences would
        // move the label at once.
        _sequence?.Kill();
        Transform.LocalPosition = _initialPos;
        _sequence = Tweens.Sequence();
        // With the default timings: 1 s to local y 0, 1 s of waiting, 1 s to endY, so 3 s in all.
        _sequence.Append(Transform.TweenLocalY(0f, tweenDuration).SetEase(inEase));
        _sequence.AppendInterval(midDelay);
        _sequence.Append(Transform.TweenLocalY(endY, tweenDuration).SetEase(outEase));
        _sequence.Play();
    }
}
