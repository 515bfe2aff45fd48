using System.Globalization;
using System.Runtime.CompilerServices;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;

namespace Lumaris.LiveOps;

/// <summary>
/// Keeps the top bar's lives, coins and shells on the player's wallet wherever the bar is shown (the map,
/// over a level popup, over the shop), and follows every change of the wallet while it is enabled.
/// </summary>
public sealed class TopBarCounters : Behaviour
{
    public const string LIVES = "Lives/Value";
    public const string COINS = "Coins/Value";
    public const string SHELLS = "Shells/Value";

    private ICredits wallet;

    protected override void OnEnabled()
    {
        PlayerStatus.SCChanged += Refresh;
        PlayerStatus.currentShellsChanged += Refresh;
        PlayerStatus.currentLivesChanged += OnLivesChanged;
        wallet = PlayerStatus.Wallet?.Invoke();
        if (wallet != null) wallet.CreditChangedEvent += OnCreditChanged;
        Refresh();
    }

    protected override void OnDisabled()
    {
        PlayerStatus.SCChanged -= Refresh;
        PlayerStatus.currentShellsChanged -= Refresh;
        PlayerStatus.currentLivesChanged -= OnLivesChanged;
        if (wallet != null) wallet.CreditChangedEvent -= OnCreditChanged;
        wallet = null;
    }

    protected override void OnDestroyed() => OnDisabled();

    private void OnLivesChanged(int _) => Refresh();

    private void OnCreditChanged(string _) => Refresh();

    public void Refresh()
    {
        Write(LIVES, PlayerStatus.GetCurrentLives().ToString(CultureInfo.InvariantCulture));
        // The counters' capped forms: "9999" shells at most, coins up to "999 999".
        Write(COINS, Lumaris.Town.HUDCounterText.Coins(PlayerStatus.GetCurrentSC()));
        Write(SHELLS, Lumaris.Town.HUDCounterText.Shells(PlayerStatus.GetCurrentShells()));
    }

    private void Write(string path, string value)
    {
        Text text = Transform.Find(path)?.SceneObject.GetComponent<Text>();
        if (text != null) text.Value = value;
    }
}

/// <summary>Allows the top bar's counters in template data.</summary>
public static class TopBarComponents
{
#pragma warning disable CA2255 // the top bar's template names the component as soon as the library is used
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize() => ComponentTypes.Register<TopBarCounters>();
}
