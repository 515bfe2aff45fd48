/*
 * Displays the moves left and gives other code the point where bonus flights begin. OnCreated
 * publishes the static instance and finds the text; OnStart then caches the position, subscribes
 * to the rules' move updates and shows the current number. OnDestroyed ends the subscription, with
 * _listening keeping the two paired.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;

namespace Lumaris.Match3View;

/// <summary>The moves counter: a silent update for a spent move, a bounce with the extra-moves effect when moves are added.</summary>
public sealed class CounterUI : Behaviour
{
    public static CounterUI instance { get; private set; }

    /// <summary>
    /// The static reference outlives a scene, so an engine reset has to clear it.
    /// </summary>
    static CounterUI() => EngineHost.AfterReset += () => instance = null;

    public Vector3 scaleFactorAnimation = new Vector3(0.4f, 0.4f, 0f);
    public float animationTime = 0.5f;
    public Template moreMovesFx;
    private Text _text;
    private Vector3 _counterPosition;
    private bool _listening;
    private readonly Action<int, bool, bool> _onUpdate;

    public CounterUI() => _onUpdate = UpdateCounter;

    public Text CounterText => _text;

    protected override void OnCreated()
    {
        instance = this;
        _text = GetComponent<Text>() ?? GetComponentInChildren<Text>(true);
    }

    protected override void OnStart()
    {
        _counterPosition = UiWorld.Of(GetComponent<RectTransform>());
        var rules = Match3ViewServices.Rules;
        if (rules != null && !_listening) { rules.MoveCounterUpdated += _onUpdate; _listening = true; }
        if (rules != null && _text != null) _text.Value = rules.MoveCounter.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        var rules = Match3ViewServices.Rules;
        if (rules != null && _listening) rules.MoveCounterUpdated -= _onUpdate;
        _listening = false;
    }

    /// <summary>The point the bonus flights start from: the counter's world position when it started.</summary>
    public static Vector3 GetCounterPosition()
    {
        if (instance == null) return Vector3.Zero;
        // Zero stands for "not measured yet", so a call that comes before OnStart measures the
        // position here.
        if (instance._counterPosition == Vector3.Zero) instance._counterPosition = UiWorld.Of(instance.GetComponent<RectTransform>());
        return instance._counterPosition;
    }

    /// <summary>
    /// The rules' current number takes precedence, and the counter argument serves only when there
    /// are no rules.
    /// </summary>
    public void UpdateCounter(int counter, bool animated, bool withDelay)
    {
        if (_text == null)
        {
            QZDebug.LogError("CounterUI: text is null");
            return;
        }
        int moves = Match3ViewServices.Rules?.MoveCounter ?? counter;
        if (!animated)
        {
            _text.Value = moves.ToString(CultureInfo.InvariantCulture);
            return;
        }
        // Earlier tweens on this transform are ended first, so two punches don't work on the same
        // scale.
        Tweens.Kill(_text.Transform, true);
        var punch = _text.Transform.PunchScale(scaleFactorAnimation, animationTime, 6, 0.5f);
        if (withDelay) punch.SetDelay(0.5f);
        punch.OnStarted(() =>
        {
            if (moreMovesFx != null)
            {
                var fx = Match3ViewServices.Instances.Instantiate(moreMovesFx, _text.Transform);
                fx.Transform.LocalPosition += new Vector3(0f, 0f, -5f);
            }
            // The number is read again when the punch starts: if 15 was announced and a move is
            // spent during the half-second delay, 14 is shown.
            _text.Value = (Match3ViewServices.Rules?.MoveCounter ?? counter).ToString(CultureInfo.InvariantCulture);
        });
        punch.Play();
    }
}
