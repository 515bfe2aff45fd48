using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;
using Lumaris.Services.Analytics;
using Lumaris.Services.GameEvents;

namespace Lumaris.Match3View;

/// <summary>What the continue offer reads of the level flow.</summary>
public interface IContinueOfferHost
{
    bool loggedSpecialOffer { get; set; }
    void ShowOutOfMovesPopup();
    void HideConcierge();
}

/// <summary>The continue offer ("outOfMoves"): extra moves for coins, at a rising price per continue bought.</summary>
public class OutOfMovesPopUp : PopupBase
{
    public const string BUY_MORE_MOVES_KEY = "kBuyIngameMoreMoves";

    public List<OutOfMovesProgression> outOfMovesProgression = new()
    {
        new OutOfMovesProgression { moreMovesAmount = 5 },
    };

    public event Action OnAcceptEventHandler;
    public event Action OnDeclineEventHandler;

    public bool accepted;
    public int _basePrice;
    public int _bestPrice;
    public bool _isSpecialOffer;
    public float _discountOffered;
    public int _stepIndex;

    /// <summary>The level flow; set by the flow when it opens the popup.</summary>
    public IContinueOfferHost Host;
    /// <summary>Continues bought in this attempt; the rules engine's counter by default.</summary>
    public Func<int> ContinuesBought = () => BoosterController.Instance?.EndGameBoostersUsageCounter ?? 0;
    /// <summary>Opens the coin shop, with the action to run when it closes.</summary>
    public Action<Action> OpenShop = LevelShop.Open;

    public string ExtraMovesText { get; private set; } = "";

    protected override void OnStart()
    {
        base.OnStart();
        InsertBonusProgression();
    }

    public void InsertBonusProgression()
    {
        _stepIndex = ContinueOfferPricing.StepIndex(ContinuesBought(), outOfMovesProgression.Count);
        InitPrices(_stepIndex, out _basePrice, out _bestPrice);
        ExtraMovesText = "+" + outOfMovesProgression[_stepIndex].moreMovesAmount;
        SetText("ExtraMoves", ExtraMovesText);
        SetText("Price", _basePrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText("BestPrice", _isSpecialOffer ? _bestPrice.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        SceneObject mark = Body?.Transform.Find("DiscountMark")?.SceneObject;
        mark?.SetActive(_isSpecialOffer);
        ShowBonusItems(outOfMovesProgression[_stepIndex]);
    }

    /// <summary>The step's bonus items: the "+" beside the extra moves, and one picture per item in a row under them.</summary>
    private void ShowBonusItems(OutOfMovesProgression step)
    {
        var items = step.bonus ?? new List<OutOfMovesBonusUI>();
        Body?.Transform.Find("MoreIcon")?.SceneObject.SetActive(items.Count > 0);
        Lumaris.Engine.Transform row = Body?.Transform.Find("Bonus");
        if (row == null) return;
        const float Spacing = 96f;
        int shown = 0;
        var wanted = new HashSet<string>(items.Select(b => b.bonusType.ToString()), StringComparer.Ordinal);
        for (int i = 0; i < row.ChildCount; i++)
        {
            SceneObject item = row.GetChild(i).SceneObject;
            item.SetActive(wanted.Contains(item.Name));
        }

        for (int i = 0; i < row.ChildCount; i++)
        {
            SceneObject item = row.GetChild(i).SceneObject;
            if (!item.ActiveSelf) continue;
            var rect = item.GetComponent<Lumaris.Engine.UI.RectTransform>();
            if (rect != null)
                rect.AnchoredPosition = new System.Numerics.Vector2((shown - (wanted.Count - 1) / 2f) * Spacing, 0f);
            shown++;
        }
    }

    /// <summary>The names of the bonus items shown for the current step (in the popup's order).</summary>
    public IReadOnlyList<string> ShownBonusItems()
    {
        var names = new List<string>();
        Lumaris.Engine.Transform row = Body?.Transform.Find("Bonus");
        for (int i = 0; row != null && i < row.ChildCount; i++)
            if (row.GetChild(i).SceneObject.ActiveSelf) names.Add(row.GetChild(i).SceneObject.Name);
        return names;
    }

    private void SetText(string child, string value)
    {
        var text = Body?.Transform.Find(child)?.SceneObject.GetComponent<Lumaris.Engine.UI.Text>();
        if (text != null) text.Value = value;
    }

    public int GetBoosterPrice(int progressionIndex) =>
        ContinueOfferPricing.GetBoosterPrice(LumarisEconomyRemoteConfig.GetBoosterRemoteConfig(), progressionIndex);

    public bool IsSpecialOffer() =>
        ContinueOfferPricing.IsSpecialOffer(EconomyKeys.LegacyEconomy, PlayerStatus.GetNumberOfTimesOnActualLevel(),
            MoreMovesSpecialOfferRemoteConfig.GetConfig());

    public void InitPrices(int progressionIndex, out int basePrice, out int bestPrice)
    {
        basePrice = GetBoosterPrice(progressionIndex);
        _isSpecialOffer = IsSpecialOffer();
        if (!_isSpecialOffer)
        {
            bestPrice = basePrice;
            return;
        }

        MoreMovesSpecialOfferRemoteConfig offer = MoreMovesSpecialOfferRemoteConfig.GetConfig();
        float p = (float)offer.discountPercentage;
        _discountOffered = p * 100f;
        bestPrice = ContinueOfferPricing.DiscountedPrice(basePrice, offer.discountPercentage);
        if (Host != null && !Host.loggedSpecialOffer)
        {
            DiscountEvent(false, bestPrice).Submit();
            Host.loggedSpecialOffer = true;
        }
    }

    private QZAnalyticsEvent DiscountEvent(bool bought, int price)
    {
        StageConfig stage = Match3Controller.instance?.stageConfig;
        string configId = stage?.GetGameLevelConfigId(false) ?? "";
        bool hard = stage?.IsHardLevel() ?? false;
        int level = PlayerStatus.GetCurrentStageIndex();
        return bought
            ? new BoosterWithDiscountBoughtEvent(BUY_MORE_MOVES_KEY, _discountOffered, level, price, configId, hard)
            : new BoosterWithDiscountOfferedEvent(BUY_MORE_MOVES_KEY, _discountOffered, level, price, configId, hard);
    }

    public void OnAccept()
    {
        BuyBooster();
        OnAcceptEventHandler?.Invoke();
        if (accepted) HidePopUp();
    }

    public void OnDecline()
    {
        OnDeclineEventHandler?.Invoke();
        HidePopUp();
    }

    public void BuyBooster()
    {
        int coins = PlayerStatus.GetCurrentSC();
        if (coins >= _bestPrice)
        {
            accepted = true;
            Match3Statistics.Instance.GameLevelFinishedEvent.softCurrencySpent += _bestPrice;
            PlayerStatus.SetCurrentSC(coins - _bestPrice, BUY_MORE_MOVES_KEY);
            if (_isSpecialOffer) DiscountEvent(true, _bestPrice).Submit();
            return;
        }

        Host?.HideConcierge();
        OpenShop?.Invoke(() => Host?.ShowOutOfMovesPopup());
        LevelShop.SendNoCurrency(coins, _bestPrice, BUY_MORE_MOVES_KEY);
    }
}

/// <summary>The coin shop as the level's popups reach it.</summary>
public static class LevelShop
{
    public const string SHOP_POPUP_ID = "shop";

    /// <summary>Opens "shop"; <paramref name="onHide"/> runs when it hides (at once when no shop can open).</summary>
    public static void Open(Action onHide)
    {
        QZScreenBase shop = ScreenManager.Exists ? ScreenManager.instance.ShowPopup(SHOP_POPUP_ID) : null;
        if (shop == null)
        {
            onHide?.Invoke();
            return;
        }

        if (onHide != null) shop.OnHide += onHide;
    }

    /// <summary>"qz_no_currency" for a purchase the coins did not cover.</summary>
    public static void SendNoCurrency(int coins, int delta, string source)
    {
        var parameters = new List<AnalyticsParameter>
        {
            new("fail_transaction_id", QZAnalytics.GenerateUniqueString()),
            new("fail_transaction_credit", PlayerStatus.SC_CREDIT),
            new("fail_credit_current", (double)coins),
            new("fail_credit_delta", (double)delta),
            new("fail_transaction_source", source),
        };
        QZAnalytics.Instance?.SendEvent("qz_no_currency", parameters);
    }
}

/// <summary>The give-up popup ("giveUp") behind the back key.</summary>
public class GiveUpPopup : PopupBase
{
    public event Action OnContinue;
    public event Action OnGiveUp;
    public bool gaveUp;

    public void Continue()
    {
        gaveUp = false;
        OnContinue?.Invoke();
    }

    public void GiveUp()
    {
        gaveUp = true;
        OnGiveUp?.Invoke();
    }
}

/// <summary>The retry popup ("gameOver"): the pre-level popup's layout, replaying the same stage.</summary>
public class GameOverPopup : PreGamePopup
{
    public event Action OnRefuse;
    public bool playClicked;
    public float tooltipTime = 0.25f;
    public bool RewardVideoShown { get; private set; }
    /// <summary>The level flow has wired this popup (a reopening does not wire it twice).</summary>
    public bool Wired;

    public override void Play()
    {
        if (playClicked) return;
        playClicked = true;
        base.Play();
        PlayerPreGameParameters.IsRetry = true;
    }

    public void Close()
    {
        OnRefuse?.Invoke();
        HidePopUp();
    }

    public override void SelectBooster(BoosterInfo.PreGameBoosters booster, bool isOn) => SelectBooster(booster, isOn, PreGameContext.Retry);

    public void EnableRewardVideoOption(bool flag) => RewardVideoShown = flag;
}

/// <summary>The booster suggestion ("suggestion"), which always leads to the retry popup.</summary>
public class SuggestionBoosterPopup : PopupBase
{
    public const string GAMEOVER_POPUP_ID = "gameOver";

    public BoosterHint.BoosterPossible OfferBooster = BoosterHint.BoosterPossible.NULL;
    public string OfferName { get; private set; } = "";
    /// <summary>The pre-game booster the Use button switches on (NONE when the offer has no row).</summary>
    public BoosterInfo.PreGameBoosters OfferedBooster { get; private set; }

    /// <summary>The level flow that opens the retry popup.</summary>
    public Func<GameOverPopup> ShowGameOverPopup;
    public Func<bool> IsGameOverShown;
    public Func<bool> NewBoosters = () => RemoteFlags.ToBool(LumarisEconomyRemoteConfig.GetBoosterRemoteConfig()?.enableNewBoosters);

    public void Init(BoosterHint.BoosterPossible offerBooster)
    {
        OfferBooster = offerBooster;
        SetupGoals();
    }

    public void SetupGoals()
    {
        (OfferName, OfferedBooster) = Describe(OfferBooster, NewBoosters());
        int level = PlayerStatus.GetCurrentStageIndex();
        string configId = Match3Controller.instance?.stageConfig?.GetGameLevelConfigId(false) ?? "";
        new SuggestionBoosterPopupEvent(level, configId, OfferName).Submit();
    }

    /// <summary>The analytics name and the booster of an offer in a layout; "" and NONE outside its layout.</summary>
    public static (string name, BoosterInfo.PreGameBoosters booster) Describe(BoosterHint.BoosterPossible offer, bool newLayout) => (newLayout, offer) switch
    {
        (true, BoosterHint.BoosterPossible.RAINBOWAREABOOSTER) => ("RainbowAreaBooster", BoosterInfo.PreGameBoosters.RAINBOW_AREA),
        (true, BoosterHint.BoosterPossible.DOUBLELINEBOOSTER) => ("DoubleLineBooster", BoosterInfo.PreGameBoosters.DOUBLE_LINE),
        (true, BoosterHint.BoosterPossible.DOUBLEAREABOOSTER) => ("DoubleAreaBooster", BoosterInfo.PreGameBoosters.DOUBLE_AREA),
        (false, BoosterHint.BoosterPossible.RAINBOW) => ("Rainbow", BoosterInfo.PreGameBoosters.RAINBOW),
        (false, BoosterHint.BoosterPossible.LINEAREABOOSTER) => ("LineAreaBooster", BoosterInfo.PreGameBoosters.LINE_AREA),
        (false, BoosterHint.BoosterPossible.MOREMOVES) => ("MoreMoves", BoosterInfo.PreGameBoosters.MORE_MOVES),
        _ => ("", BoosterInfo.PreGameBoosters.NONE),
    };

    protected override void OnCreated()
    {
        base.OnCreated();
        // Closing the suggestion always ends at the retry popup, opened once.
        OnHide += () =>
        {
            if (IsGameOverShown == null || !IsGameOverShown()) ShowGameOverPopup?.Invoke();
        };
    }

    public void UseButtonAction()
    {
        GameOverPopup retry = ShowGameOverPopup?.Invoke();
        retry?.SelectBooster(OfferedBooster);
        int level = PlayerStatus.GetCurrentStageIndex();
        string configId = Match3Controller.instance?.stageConfig?.GetGameLevelConfigId(false) ?? "";
        new SuggestionBoosterPopupAcceptedEvent(level, configId, OfferName).Submit();
        HidePopUp();
    }

    public void Close() => HidePopUp();
}

/// <summary>
/// The win popup ("postBonus"): the coins earned, the skinned icon and, when offered, the double-reward advert
/// button, which slides in over <see cref="TweenAnimationTime"/> seconds while the coins and the icon move up.
/// </summary>
public class PostBonusPopup : PopupBase
{
    public const string ICON_SKINNABLE_ID = "PostBonusPopupIcon";
    public const string ERR_NULL_TAP_BUTTON = "PostBonusPopup: null button component!";
    public const string ERR_NULL_POST_BONUS_ICON = "PostBonusPopup: null post bonus component!";
    public const string ERR_NULL_POST_BONUS_PARENT = "PostBonusPopup: null post bonus parent transform component!";

    public float VelocityCoinCounter = 1f;
    /// <summary>Canvas units by which the icon, the coins and the coin picture move up while the button is offered.</summary>
    public float YAnimationOffset = 120f;
    /// <summary>Seconds of that move; the button fades in over 2 seconds from the first second on.</summary>
    public float TweenAnimationTime = 3f;
    public string tapButtonPath = "TapButton";
    public string iconParentPath = "Icon";
    public string coinHolderPath = "Coins";
    public string meshTextPath = "CoinIcon";
    public string doubleRewardButtonPath = "DoubleRewardButton";

    public event EventHandler ShowAdRequested;
    public event EventHandler CancelAdRequested;

    /// <summary>Leaves for the map (the level flow).</summary>
    public Action LeaveToMap;
    /// <summary>Opens "watchWholeVideo" (the level flow).</summary>
    public Action ShowWatchVideoPopup;
    public Action<float, Action> RunWithDelay = (s, a) => QZTimer.RunWithDelay(s, a, 1);

    public bool DoubleRewardOffered { get; private set; }
    public bool WatchingAdvert { get; private set; }
    /// <summary>The icon the active skin gave the popup.</summary>
    public PostBonusIconBase postBonusIcon { get; private set; }
    /// <summary>The double-reward button's slide-in, while it runs or after it ran.</summary>
    public Lumaris.Engine.Tweening.Sequence DoubleRewardSequence { get; private set; }
    private bool _leaving;
    private Lumaris.Engine.Tweening.Tween _meshTextTween;
    private Transform _iconParent, _coinHolder, _meshText;
    private SceneObject _doubleRewardButton;
    private System.Numerics.Vector3 _iconHome, _coinHome, _meshHome, _buttonHome;
    private bool _movedUp;

    public int ShownCoins => Match3Controller.instance?.CoinsCounter ?? 0;

    protected override void OnCreated()
    {
        base.OnCreated();
        _iconParent = Body?.Transform.Find(iconParentPath);
        _coinHolder = Body?.Transform.Find(coinHolderPath);
        _meshText = Body?.Transform.Find(meshTextPath);
        _doubleRewardButton = Body?.Transform.Find(doubleRewardButtonPath)?.SceneObject;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (Body?.Transform.Find(tapButtonPath) == null) QZDebug.LogError(ERR_NULL_TAP_BUTTON);
        if (_iconParent == null) QZDebug.LogError(ERR_NULL_POST_BONUS_PARENT);
        SetPopupIcon();
        UpdateCoins();
    }

    protected override void OnDestroyed()
    {
        DoubleRewardSequence?.Kill();
        _meshTextTween?.Kill();
        base.OnDestroyed();
    }

    /// <summary>Puts the active skin's "PostBonusPopupIcon" template under the icon parent and starts its idle animation.</summary>
    public void SetPopupIcon()
    {
        if (_iconParent == null) return;
        TemplateSkin skin = SkinManager.GetTemplateSkin(ICON_SKINNABLE_ID);
        if (skin == null)
        {
            QZDebug.LogError("PostBonusPopup: no template skin for " + ICON_SKINNABLE_ID);
            return;
        }

        if (skin.template == null)
        {
            QZDebug.LogError("PostBonusPopup: the template skin " + ICON_SKINNABLE_ID + " has no template");
            return;
        }

        postBonusIcon = QZApp.InstanceManager.InstantiateAs<PostBonusIconBase>(skin.template, _iconParent, false);
        if (postBonusIcon == null)
        {
            QZDebug.LogError(ERR_NULL_POST_BONUS_ICON);
            return;
        }

        postBonusIcon.TransitionToIdle(0, false, true, 0f);
    }

    /// <summary>Writes the level's coins into the coin number.</summary>
    public void UpdateCoins()
    {
        var text = _coinHolder?.SceneObject.GetComponent<Lumaris.Engine.UI.Text>();
        if (text != null) text.Value = ShownCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Offers (true) or withdraws (false) the double reward. Offered, the button slides to where the coins are
    /// while they and the icon move up, fades in from the first second on and takes touches once it is in place.
    /// </summary>
    public void ShowDoubleReward(bool flag)
    {
        DoubleRewardOffered = flag;
        if (_doubleRewardButton == null) return;
        _doubleRewardButton.SetActive(flag);
        if (!flag || _coinHolder == null) return;

        Lumaris.Engine.UI.UISystem.LayoutAll(true);
        DoubleRewardSequence?.Kill();
        _meshTextTween?.Kill();
        var up = new System.Numerics.Vector3(0f, YAnimationOffset, 0f);
        Transform button = _doubleRewardButton.Transform;
        if (!_movedUp)
        {
            _iconHome = _iconParent?.LocalPosition ?? default;
            _coinHome = _coinHolder.LocalPosition;
            _meshHome = _meshText?.LocalPosition ?? default;
            _buttonHome = button.LocalPosition;
        }

        _movedUp = true;
        FadeGroups.Ensure(_doubleRewardButton);
        FadeGroups.SetAlpha(_doubleRewardButton, 0f);
        FadeGroups.SetInteractable(_doubleRewardButton, false);
        var seq = Lumaris.Engine.Tweening.Tweens.Sequence();
        seq.SetUnscaled().SetTarget(SceneObject);
        if (_iconParent != null) seq.Insert(0f, Lumaris.Engine.Tweening.TweenExtensions.TweenLocalPosition(_iconParent, _iconHome + up, TweenAnimationTime));
        seq.Insert(0f, Lumaris.Engine.Tweening.TweenExtensions.TweenLocalPosition(_coinHolder, _coinHome + up, TweenAnimationTime));
        seq.Insert(0f, Lumaris.Engine.Tweening.TweenExtensions.TweenLocalPosition(button, CentreOn(button, _coinHolder, _coinHome), TweenAnimationTime));
        seq.Insert(1f, Lumaris.Engine.Tweening.TweenExtensions.TweenAlpha(_doubleRewardButton.GetComponent<Lumaris.Engine.UI.FadeGroup>(), 1f, 2f));
        seq.SetEase(Lumaris.Engine.Tweening.Ease.OutQuad);
        seq.OnCompleted(() =>
        {
            if (_doubleRewardButton != null && !_doubleRewardButton.IsDestroyed) FadeGroups.SetInteractable(_doubleRewardButton, true);
        });
        DoubleRewardSequence = seq;
        seq.Play();
        if (_meshText != null)
        {
            _meshTextTween = Lumaris.Engine.Tweening.TweenExtensions.TweenLocalPosition(_meshText, _meshHome + up, TweenAnimationTime)
                .SetUnscaled().SetTarget(SceneObject);
            _meshTextTween.Play();
        }
    }

    /// <summary>The local position that puts the moving rectangle's centre on the target's centre (at its home position).</summary>
    private static System.Numerics.Vector3 CentreOn(Transform moving, Transform target, System.Numerics.Vector3 targetHome)
    {
        var m = moving.SceneObject.GetComponent<Lumaris.Engine.UI.RectTransform>();
        var t = target.SceneObject.GetComponent<Lumaris.Engine.UI.RectTransform>();
        if (m == null || t == null) return targetHome;
        System.Numerics.Vector2 offset = t.Rect.Center - m.Rect.Center;
        return targetHome + new System.Numerics.Vector3(offset.X, offset.Y, 0f);
    }

    /// <summary>The icon, the coins and the coin picture go back to where they were, at once.</summary>
    private void MoveBackDown()
    {
        DoubleRewardSequence?.Kill();
        _meshTextTween?.Kill();
        if (!_movedUp) return;
        _movedUp = false;
        if (_iconParent != null) _iconParent.LocalPosition = _iconHome with { Z = 0f };
        _coinHolder.LocalPosition = _coinHome with { Z = 0f };
        if (_meshText != null) _meshText.LocalPosition = _meshHome with { Z = 0f };
        if (_doubleRewardButton != null) _doubleRewardButton.Transform.LocalPosition = _buttonHome;
    }

    public void WatchDoubleRewardVideoAd()
    {
        if (!DoubleRewardOffered || WatchingAdvert) return;
        Match3Controller.instance?.SetBGMLoop(false);
        WatchingAdvert = true;
        if (Body != null) FadeGroups.Set(Body, false, true);
        ShowAdRequested?.Invoke(this, EventArgs.Empty);
    }

    public void OnVideoFinished(bool finishedAd)
    {
        Match3Controller.instance?.SetBGMLoop(true);
        WatchingAdvert = false;
        if (finishedAd)
        {
            MoveBackDown();
            ShowDoubleReward(false);
            Match3Controller controller = Match3Controller.instance;
            int coins = controller?.CoinsCounter ?? 0;
            StageConfig stage = controller?.stageConfig;
            int amount = DoubleReward.CountIncreasedBonusCoins(AdsRemoteConfig.GetConfig(), stage?.IsHardLevel() ?? false, coins);
            if (amount > 0)
            {
                PlayerStatus.IncrementSC(amount, "bonus_double");
                new DoubleCoinAdsWatchedEvent(PlayerStatus.GetCurrentStageIndex(), stage?.GetGameLevelConfigId(false) ?? "", amount).Submit();
                float step = VelocityCoinCounter / amount;
                for (int i = 1; i <= amount; i++)
                {
                    RunWithDelay(step * i, AnimationUpdateCoins);
                }
            }
        }
        else
        {
            ShowWatchVideoPopup?.Invoke();
        }

        if (Body != null) FadeGroups.Set(Body, true, true);
    }

    /// <summary>One more coin on the counter.</summary>
    public void AnimationUpdateCoins()
    {
        Match3Controller controller = Match3Controller.instance;
        if (controller != null) controller.CoinsCounter++;
        UpdateCoins();
    }

    /// <summary>The tap button: leaves once, however often it is tapped.</summary>
    public void LoadMapScene()
    {
        if (_leaving || WatchingAdvert) return;
        _leaving = true;
        CancelAdRequested?.Invoke(this, EventArgs.Empty);
        LeaveToMap?.Invoke();
    }
}

/// <summary>
/// The bubble loss banner: its bubble rises on a wavy path from below to the banner's middle over
/// <see cref="bubbleSeconds"/>, pops ("pop_out") with the bubble sound, and the banner hides a second later
/// (the level flow then closes the level as lost).
/// </summary>
public class BubbleGameOverBanner : PopupBase
{
    public const string POP_SOUND = "sfx_ingame_obstacle_remove_bubble";

    public float bubbleSeconds = 2f;
    public float popSeconds = 1f;
    /// <summary>Sideways swing of the path, in the banner's units.</summary>
    public float swing = 30f;
    public string bubblePath = "Bubble";

    /// <summary>The path the bubble takes (five points, from where it is drawn up to height 0).</summary>
    public System.Numerics.Vector3[] Waypoints { get; private set; } = Array.Empty<System.Numerics.Vector3>();
    public BannerBubble Bubble { get; private set; }
    public Lumaris.Engine.Tweening.Sequence BubbleSequence { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        Bubble = Body?.Transform.Find(bubblePath)?.SceneObject.GetComponent<BannerBubble>();
    }

    protected override void OnDestroyed()
    {
        BubbleSequence?.Kill();
        base.OnDestroyed();
    }

    /// <summary>Five points from (x0, y0) up to height 0 in equal steps, swinging right on every other one.</summary>
    public static System.Numerics.Vector3[] BubbleWaypoints(System.Numerics.Vector3 start, float swing)
    {
        var points = new System.Numerics.Vector3[5];
        for (int i = 0; i < points.Length; i++)
            points[i] = new System.Numerics.Vector3(start.X + (i % 2 == 0 ? swing : 0f), start.Y + i * (-start.Y / 4f), start.Z);
        return points;
    }

    public override void Show(float delay)
    {
        if (Bubble == null)
        {
            base.Show(delay);
            QZTimer.RunWithDelay(bubbleSeconds, Pop, 1);
            return;
        }

        Bubble.SetAnimation(0, BannerBubble.IDLE, false);
        // The banner was just made: its layout puts the bubble where the template draws it.
        Lumaris.Engine.UI.UISystem.LayoutAll(true);
        Waypoints = BubbleWaypoints(Bubble.Transform.LocalPosition, swing);
        Transform bubble = Bubble.Transform;
        BubbleSequence?.Kill();
        BubbleSequence = Lumaris.Engine.Tweening.Tweens.Sequence();
        BubbleSequence.SetUnscaled().SetTarget(SceneObject);
        BubbleSequence.Insert(0f, Lumaris.Engine.Tweening.Tweens.Path(() => bubble.LocalPosition, p => bubble.LocalPosition = p, Waypoints, bubbleSeconds,
            Lumaris.Engine.Tweening.PathType.CatmullRom, 10));
        BubbleSequence.OnCompleted(Pop);
        base.Show(0f);
        BubbleSequence.Play();
    }

    private void Pop()
    {
        QZApp.Audio?.PlaySound(POP_SOUND, true, -1);
        Bubble?.SetAnimation(0, BannerBubble.POP_OUT, false);
        QZTimer.RunWithDelay(popSeconds, () =>
        {
            if (!IsDestroyed) HidePopUp();
        }, 1);
    }
}
