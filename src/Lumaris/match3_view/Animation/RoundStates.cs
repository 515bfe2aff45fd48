/*
 * Plays four steps of a round as animator states: showing created specials, the automatic shuffle,
 * the bonus flights and the end of a won level. A state gets its data through its Setup method,
 * which must run before the machine enters it; OnStateEnter then works on VisualBoard.Instance and
 * Match3ViewServices. The shuffle, bonus and end-game states report back through the callback they
 * were given, while the instantiate state drops its list on exit.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Animation;
using Lumaris.Engine.Tweening;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>Shows the special pieces a destruction step created, between the destructions and the falls.</summary>
public sealed class InstantiateState : StateBehaviour
{
    private List<Piece> _instantiatePieces;

    /// <summary>
    /// True from setup with a list until the state is left, so it tells whether pieces are waiting
    /// to be shown.
    /// </summary>
    public bool HasList => _instantiatePieces != null;

    public void SetupInstantiation(List<Piece> pieces) => _instantiatePieces = pieces;

    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        var board = VisualBoard.Instance;
        var config = Match3ViewServices.Rules?.PieceConfig;
        if (_instantiatePieces == null || board == null) return;
        foreach (var p in _instantiatePieces)
        {
            PieceConfigEntry e = null;
            if (p.id != -1) config?.knownPieces.TryGetValue(p.id, out e);
            // An empty cell (id -1) and an id the catalogue lacks both go to layer 1; a known kind
            // goes to the layer its entry names.
            int layer = p.id == -1 || e == null ? 1 : e.layer;
            board.InstantiatePiece(p.x, p.y, p.id, layer);
            var cue = p.id == -1 ? null : VisualBoard.CreateCue(e);
            if (cue != null) Match3ViewServices.PlaySound(cue, true);
        }
    }

    public override void OnStateExit(AnimatorStateMachine machine, AnimatorStateInfo state) => _instantiatePieces = null;
}

/// <summary>The automatic shuffle: after a pause every pair of pieces crosses while swelling and shrinking back.</summary>
public sealed class ShuffleState : StateBehaviour
{
    public float initialDelay = 1f;
    public float tweenDuration = 1.2f;
    public float scaleMultiplier = 1.2f;
    public Ease easeType = Ease.InOutQuad;
    public Ease scaleInEaseType = Ease.InQuad;
    public Ease scaleOutEaseType = Ease.OutQuad;

    private List<ShuffleInfo> _shuffleData;
    private Action _callback;

    public void SetupShuffleState(List<ShuffleInfo> pairs, Action callback)
    {
        _shuffleData ??= new List<ShuffleInfo>();
        // The pairs are copied into a list this state keeps, so the caller may reuse its own; null
        // leaves the list empty.
        _shuffleData.Clear();
        if (pairs != null) _shuffleData.AddRange(pairs);
        _callback = callback;
    }

    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        var s = Tweens.Sequence();
        s.OnStarted(() => Match3ViewServices.PlaySound("sfx_ingame_shuffle", true));
        var callback = _callback;
        s.OnCompleted(() => callback?.Invoke());
        var board = VisualBoard.Instance;
        if (board != null && _shuffleData != null)
        {
            foreach (var pair in _shuffleData)
            {
                // Both views are fetched before SwapPieces, because afterwards the two slots hold
                // each other's view. The swap updates the registry at once, while the pictures
                // travel later along the tweens.
                var a = board.GetVisualPiece(pair.p1.x, pair.p1.y, 1);
                var b = board.GetVisualPiece(pair.p2.x, pair.p2.y, 1);
                board.SwapPieces(pair.p1, pair.p2);
                var pa = board.GetPiecePosition(pair.p1, 1);
                var pb = board.GetPiecePosition(pair.p2, 1);
                if (a != null) Cross(s, a, pa, pb);
                if (b != null) Cross(s, b, pb, pa);
            }
        }
        s.Play();
    }

    /// <summary>
    /// Moves one view to the other cell and swells it meanwhile. With the defaults both tweens
    /// start at 1 s; the growth to 1.2 times ends at 1.6 s, and its completion starts the shrink,
    /// which ends with the path at 2.2 s. The shrink is played on its own, outside the sequence.
    /// </summary>
    private void Cross(Sequence s, VisualPieceBehaviour v, Vector3 from, Vector3 to)
    {
        var t = v.Transform;
        var s0 = t.LocalScale;
        s.Insert(initialDelay, t.TweenPath(new[] { from, to }, tweenDuration, PathType.Linear).SetEase(easeType));
        var up = t.TweenScale(s0 * scaleMultiplier, tweenDuration * 0.5f).SetEase(scaleInEaseType);
        up.OnCompleted(() => t.TweenScale(s0, tweenDuration * 0.5f).SetEase(scaleOutEaseType).Play());
        s.Insert(initialDelay, up);
    }
}

/// <summary>
/// A bonus round: for each move left it spends, an effect flies from the moves counter to a piece and turns it
/// special, one move spent as each flight starts; then the round's destruction follows.
/// </summary>
public sealed class BonusState : StateBehaviour
{
    public Template bonusFx;
    public Template spawnFx;
    public float curveFactor = 0.2f;
    public float bonusFxTime = 0.7f;
    public float delayBetweenBonusFx = 0.5f;
    public float delayBeforeDestroy = 1f;

    private Sequence bonusSequence;
    private List<Piece> _transformedPieces;
    private VisualBoard _visualBoard;
    /// <summary>
    /// Static, so all rounds draw from one stream; a round's bends depend on how many flights were
    /// made before it.
    /// </summary>
    private static readonly RandomStream rnd = new RandomStream(57);

    /// <summary>Flights placed by the last round (tests read it).</summary>
    public int Flights { get; private set; }
    public Sequence Timeline => bonusSequence;

    /// <summary>
    /// Must run before the state is entered: it makes the sequence that holds the flights and
    /// remembers the current board, which PlayBonusFx needs too.
    /// </summary>
    public void SetupBonusState(List<Piece> transformedPieces, Action callback)
    {
        bonusSequence = Tweens.Sequence();
        bonusSequence.OnCompleted(() => callback?.Invoke());
        _transformedPieces = transformedPieces;
        _visualBoard = VisualBoard.Instance;
    }

    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        int k = 0;
        if (_transformedPieces != null && _visualBoard != null && bonusSequence != null)
        {
            foreach (var p in _transformedPieces)
            {
                var view = _visualBoard.GetVisualPiece(p.x, p.y, 1);
                // A piece whose view already shows the wanted kind costs no flight and no move; k
                // stays put, so no gap opens in the timeline.
                if (view != null && view.id == p.id) continue;
                var flight = PlayBonusFx(p.x, p.y);
                var piece = p;
                flight.OnStarted(() =>
                {
                    Match3ViewServices.PlaySound("sfx_ingame_bonus_moves_left", true);
                    var rules = Match3ViewServices.Rules;
                    if (rules != null) rules.MoveCounter = rules.MoveCounter - 1;
                });
                flight.OnCompleted(() =>
                {
                    _visualBoard.ReplaceVisualPiece(piece.x, piece.y, piece.id, 1);
                    if (spawnFx != null)
                    {
                        var fx = Match3ViewServices.Instances.Instantiate(spawnFx);
                        fx.Transform.Position = _visualBoard.GetPiecePosition(piece.x, piece.y, 1);
                    }
                });
                // Starts are 0.5 s apart while a flight takes 0.7 s, so neighbours overlap. Three
                // flights start at 0, 0.5 and 1 s, the last lands at 1.7 s, and the closing pause
                // brings the sequence to 2.7 s.
                bonusSequence.Insert(delayBetweenBonusFx * k, flight);
                k++;
            }
        }
        Flights = k;
        if (k > 0) bonusSequence.AppendInterval(delayBeforeDestroy);
        bonusSequence?.Play();
    }

    /// <summary>The flight from the moves counter to a cell along a bent path.</summary>
    public Tween PlayBonusFx(int x, int y)
    {
        var from = CounterUI.GetCounterPosition();
        var to = _visualBoard.GetPiecePosition(x, y, 1);
        float d = Vector3.Distance(from, to);
        var mid = (from + to) * 0.5f;
        // The middle point is shifted up or down by at most a fifth of the distance: a flight of 5
        // units bends by up to 1.
        mid.Y += rnd.Range(-d * curveFactor, d * curveFactor);
        // Without an effect template a plain delay of the same length stands in, so moves are
        // still spent and pieces still replaced on schedule.
        if (bonusFx == null) return Tweens.Delay(bonusFxTime);
        var fx = Match3ViewServices.Instances.Instantiate(bonusFx, from, Quaternion.Identity);
        // The effect object itself stays at the counter until its flight starts.
        return fx.Transform.TweenPath(new[] { mid, to }, bonusFxTime, PathType.CatmullRom, 10).SetEase(Ease.OutQuad);
    }
}

/// <summary>The won level's end: the goals-completed banner and coin bonus on the first entry, the rules' end-game step on every entry.</summary>
public sealed class EndGameState : StateBehaviour
{
    private Action _callback;
    /// <summary>
    /// Cleared by the first entry and not set again here, so banner and coins come once per state
    /// object.
    /// </summary>
    private bool _firstTime = true;

    public bool FirstTime => _firstTime;

    public void SetupEndGameState(Action endGameCallback) => _callback = endGameCallback;

    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        var rules = Match3ViewServices.Rules;
        rules?.SetTouchInteraction(false);
        if (!_firstTime)
        {
            _callback?.Invoke();
            return;
        }
        _firstTime = false;
        var callback = _callback;
        void AfterBanner()
        {
            var goals = GoalsUIController.instance;
            goals?.HideCollectGoals();
            goals?.ShowCollectCoinsUI();
            // Without rules the amount is 0; a hard level doubles it, so 50 becomes 100.
            int amount = rules?.BonusEndGameCoin ?? 0;
            if (rules != null && rules.IsHardLevel) amount *= 2;
            // With the goals display present the coins go through its counter; otherwise they are
            // added to the rules directly.
            if (goals != null) goals.IncreaseCoinCollectGoal(amount);
            else if (rules != null) rules.CoinsCounter += amount;
            callback?.Invoke();
        }
        if (rules != null) rules.ShowGoalsCompletedBanner(AfterBanner);
        else AfterBanner();
    }
}
