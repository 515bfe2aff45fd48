using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>
/// Base of the booster toggles: the locked look (padlock only), unlocked with stock (icon, badge, number) and
/// unlocked without stock (icon, badge, buy-more badge); the on look adds the tick and a yellow badge.
/// Parts are children found by name: "LayoutIcon", "CheckIcon", "LayoutMoreIcon", "Amount", "LockedIcon",
/// "AvailableStatus"; a missing part is simply not drawn.
/// </summary>
public class BoosterButton : Behaviour
{
    public const string BUTTON_CUE = "sfx_interface_generic_button";
    public static readonly Color BadgeOn = new(1f, 0.84f, 0.2f);
    public static readonly Color BadgeOff = Color.White;

    protected Toggle _boosterUIButton;
    private Image _availableStatusBgImage;

    // The looks, also readable without a window.
    public bool LockedIconShown { get; private set; }
    public bool LayoutIconShown { get; private set; }
    public bool AmountShown { get; private set; }
    public bool MoreIconShown { get; private set; }
    public bool AvailableStatusShown { get; private set; }
    public bool CheckShown { get; private set; }
    public bool BadgeYellow { get; private set; }
    public string AmountText { get; private set; } = "";

    public Toggle boosterUIButton => _boosterUIButton;

    protected override void OnCreated()
    {
        _boosterUIButton = SceneObject.GetComponent<Toggle>() ?? SceneObject.AddComponent<Toggle>();
        _availableStatusBgImage = Part("AvailableStatus")?.GetComponent<Image>();
        _boosterUIButton.OnValueChanged += _ => OnToggle();
        OnButtonCreated();
    }

    /// <summary>Set-up of the subclass when the component is created.</summary>
    protected virtual void OnButtonCreated() { }

    /// <summary>The toggle changed.</summary>
    public virtual void OnToggle() { }

    /// <summary>The stock; a subclass tells.</summary>
    public virtual int GetBoosterAmount()
    {
        Utils.DebugLog("[BoosterButton] GetBoosterAmount must be overwritten by child class");
        return -1;
    }

    public void Init(bool isLocked) => UpdateBoosterAmountAndVisibility(isLocked);

    public virtual void UpdateBoosterAmountAndVisibility(bool isLocked)
    {
        LockedIconShown = isLocked;
        SetActive("LockedIcon", isLocked);
        LayoutIconShown = !isLocked;
        SetActive("LayoutIcon", !isLocked);
        _boosterUIButton.Interactable = !isLocked;
        UpdateBoosterAmount(isLocked);
    }

    public void UpdateBoosterAmount(bool isLocked)
    {
        int amount = GetBoosterAmount();
        AmountText = amount.ToString(CultureInfo.InvariantCulture);
        SetText("Amount", AmountText);
        AmountShown = !isLocked && amount > 0;
        SetActive("Amount", AmountShown);
        MoreIconShown = !isLocked && amount == 0;
        SetActive("LayoutMoreIcon", MoreIconShown);
        AvailableStatusShown = !isLocked && amount >= 0;
        SetActive("AvailableStatus", AvailableStatusShown);
    }

    public void DefaultToggleAction()
    {
        bool on = _boosterUIButton.IsOn;
        CheckShown = on;
        SetActive("CheckIcon", on);
        AmountShown = GetBoosterAmount() > 0 && !on;
        SetActive("Amount", AmountShown);
        BadgeYellow = on;
        if (_availableStatusBgImage != null) _availableStatusBgImage.Color = on ? BadgeOn : BadgeOff;
        QZApp.Audio?.PlaySound(BUTTON_CUE, true, -1);
    }

    /// <summary>Press and release: scale to 0.85 and back, on unscaled time so they work while the game is paused.</summary>
    public void OnPress() => Transform.TweenScale(new System.Numerics.Vector3(0.85f, 0.85f, 1f), 0.2f).SetUnscaled().Play();

    public void OnRelease() => Transform.TweenScale(System.Numerics.Vector3.One, 0.2f).SetUnscaled().Play();

    private SceneObject Part(string name) => Transform.Find(name)?.SceneObject;

    private void SetActive(string name, bool active) => Part(name)?.SetActive(active);

    private void SetText(string name, string value)
    {
        var text = Part(name)?.GetComponent<Text>() ?? Part(name + "/Value")?.GetComponent<Text>();
        if (text != null) text.Value = value;
    }
}

/// <summary>The toggle of one in-game booster: shows the stock and, when switched on, arms the booster.</summary>
public class InGameBoosterButton : BoosterButton, IInGameBoosterButton
{
    public BoosterInfo.InGameBoosters booster = BoosterInfo.InGameBoosters.POPSICLE;

    BoosterInfo.InGameBoosters IInGameBoosterButton.booster => booster;
    public bool isOn => _boosterUIButton.IsOn;
    public bool interactable
    {
        get => _boosterUIButton.Interactable;
        set => _boosterUIButton.Interactable = value;
    }

    public object icon => Transform.Find("LayoutIcon")?.SceneObject.GetComponent<Image>()?.Sprite;

    /// <summary>The booster controller the toggle reports to; the current level's by default.</summary>
    public Func<BoosterController> Boosters = () => BoosterController.Instance;

    protected override void OnButtonCreated() => PlayerStatus.inGameBoosterChanged += OnValueChange;

    protected override void OnStart() => Init(PlayerStatus.IsBoosterLocked(booster));

    protected override void OnDestroyed() => PlayerStatus.inGameBoosterChanged -= OnValueChange;

    public void OnValueChange() => Init(PlayerStatus.IsBoosterLocked(booster));

    public override int GetBoosterAmount() => PlayerStatus.GetInGameBoosterAmount(booster);

    public override void OnToggle()
    {
        if (GetBoosterAmount() > 0) DefaultToggleAction();
        VisualBoard.Instance?.ResetTappedPiece();
        Boosters()?.SelectInGameBooster(this);
    }

    /// <summary>After the booster was used: off, with the default look.</summary>
    public void Deselect()
    {
        _boosterUIButton.SetIsOnWithoutNotify(false);
        DefaultToggleAction();
    }
}
