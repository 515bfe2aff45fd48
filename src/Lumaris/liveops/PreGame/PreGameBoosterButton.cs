using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.LiveOps;

/// <summary>The toggle of one pre-game booster in the pre-level popup: its picture and the stock the player holds.</summary>
public class PreGameBoosterButton : Behaviour
{
    public BoosterInfo.PreGameBoosters booster;

    /// <summary>The toggle; on means the booster goes into the level.</summary>
    public Toggle boosterUIButton;

    /// <summary>The booster's picture.</summary>
    public Sprite layoutIcon;

    /// <summary>Shows the stock ("+" when there is none to buy).</summary>
    public Text amountText;

    protected override void OnCreated()
    {
        boosterUIButton ??= GetComponent<Toggle>();
        if (boosterUIButton != null) boosterUIButton.OnValueChanged += HandleValueChanged;
        PlayerStatus.preGameBoosterChanged += OnToggle;
    }

    protected override void OnStart() => OnToggle();

    protected override void OnDestroyed()
    {
        if (boosterUIButton != null) boosterUIButton.OnValueChanged -= HandleValueChanged;
        PlayerStatus.preGameBoosterChanged -= OnToggle;
    }

    private void HandleValueChanged(bool isOn) => OnToggle();

    /// <summary>Updates the look: the stock, or "+" when the player has none.</summary>
    public virtual void OnToggle()
    {
        if (amountText == null) return;
        int amount = PlayerStatus.GetPreGameBoosterAmount(booster);
        amountText.Value = amount > 0 ? amount.ToString(System.Globalization.CultureInfo.InvariantCulture) : "+";
    }
}
