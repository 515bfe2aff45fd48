using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.Tools.QA;

/// <summary>
/// The town map's QA operations: stage index, lives, coins and shells, the level's try counter, the invite date,
/// the engine preferences and the map's advert clock. Every change goes through the profile, the lives manager and
/// the progression rule the game itself uses, so it is saved and recorded (source "QA") as play does.
/// </summary>
public static class MapQATools
{
    public const string SOURCE = "QA";
    public const string INPUT_NOT_FOUND = "Input field not found";
    public const string MAP_AD_TIMER = "MapVideoAdTimer";

    /// <summary>Moves the stage index by a signed amount through the active context's stage rule.</summary>
    public static void IncreaseStage(int amount) => ProgressionController.UpdateCurrentStageIndex(amount);

    public static void GoToStage(int stage) => IncreaseStage(stage - PlayerStatus.GetCurrentStageIndex());

    /// <summary>A typed stage: a 16-bit whole number moves the index there; anything else changes nothing. False when refused.</summary>
    public static bool GoToStage(string field)
    {
        if (field == null)
        {
            QZDebug.LogError(INPUT_NOT_FOUND, source: nameof(MapQATools));
            return false;
        }

        if (!short.TryParse(field.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out short stage)) return false;
        GoToStage(stage);
        return true;
    }

    /// <summary>Signed; the lives manager keeps them within 0 to 5 and starts or stops the refill clock.</summary>
    public static void IncreaseLives(int amount) => LivesManager.instance.IncreaseLives(amount, SOURCE, 0);

    public static void ResetCoins(string source) => PlayerStatus.SetCurrentSC(0, source);

    /// <summary>Coins + amount, never below 0.</summary>
    public static void IncreaseCoins(int amount) => PlayerStatus.SetCurrentSC(Math.Max(0, PlayerStatus.GetCurrentSC() + (double)amount), SOURCE);

    /// <summary>Shells = max(0, shells + amount).</summary>
    public static void IncreaseShells(int amount) => PlayerStatus.SetCurrentShells(Math.Max(0, PlayerStatus.GetCurrentShells() + (double)amount), SOURCE);

    public static void QAIncreaseNumberOfTries() => PlayerStatus.IncrementNumberOfTimesOnActualLevel();

    public static void QAResetNumberOfTries() => PlayerStatus.ResetNumberOfTimesOnActualLevel();

    /// <summary>The smallest date as the last friend invitation.</summary>
    public static void ResetLastDate() => PlayerStatus.SetLastFacebookInviteFriendsDate(DateTime.MinValue);

    /// <summary>Removes the clock that spaces the map's rewarded adverts.</summary>
    public static void ClearClocks() => QZApp.Clocks?.RemoveClock(MAP_AD_TIMER);

    /// <summary>
    /// Deletes every key of the engine's preference store and writes it; the framework's key store and object store
    /// (the wallet, typed preferences) stay. The app quits 1 second later (scaled time) unless the quit is cancelled.
    /// </summary>
    public static QZStopWatch ClearPlayerPrefs(Action quit = null)
    {
        Prefs.DeleteAll();
        Prefs.Save();
        return QZTimer.RunWithDelay(1f, quit ?? QuitApp);
    }

    public static void QuitApp() => AppManager.QuitApp();

    /// <summary>A test interstitial; the advert facade shows one only when its library is ready and the stage is above 8.</summary>
    public static bool ShowInterstitial() => Lumaris.Services.Ads.AdsManager.ShowInterstitial("QAInterstitial");

    /// <summary>The running bundle offer is purged as not bought.</summary>
    public static void DeleteBundleOffer() => Lumaris.LiveOps.ModularBundleManager.instance.DebugPurgeCurrentOffer();

    /// <summary>The last offer's date becomes the smallest date: the triggers see what they see when no offer was ever made.</summary>
    public static void DeleteLastOfferDate() => Lumaris.LiveOps.ModularBundleManager.instance.DebugPurgeLastOfferDate();

    /// <summary>One verbose record per offer of the remote bundle record, in its order: the offer's trigger report lines.</summary>
    public static int QALogAllExistentBundles()
    {
        var offers = LumarisEconomyRemoteConfig.GetBundleOffersRemoteConfig()?.bundleOffers;
        if (offers == null) return 0;
        foreach (var offer in offers)
        {
            QZDebug.Log(string.Join("\n", Lumaris.LiveOps.BundleOfferRules.DebugOffer(offer)), nameof(MapQATools));
        }

        return offers.Count;
    }

    /// <summary>Marks that the player did something social on the current screen.</summary>
    public static void SetDidActivityToOpenInviteFriends()
    {
        if (Lumaris.LiveOps.FacebookManager.Exists) Lumaris.LiveOps.FacebookManager.instance.SetDidDoneActivityInScreen();
    }
}

/// <summary>The language list: every available language by display name; picking one selects and saves it.</summary>
public sealed class LanguageSelectDropdown
{
    public readonly List<string> languages = new();

    /// <summary>The list's selected position, or -1.</summary>
    public int value { get; private set; } = -1;

    public void Init()
    {
        InitLanguages();
        SelectCurrentLanguage();
    }

    public void InitLanguages()
    {
        languages.Clear();
        foreach (var language in LocalizationSystem.AvailableLanguages) languages.Add(language.language);
        QZDebug.Assert(languages.Count > 0, "LanguageSelectDropdown: no languages available", source: nameof(LanguageSelectDropdown));
    }

    /// <summary>The current language's position is selected and applied; without a match nothing is selected or changed.</summary>
    public void SelectCurrentLanguage()
    {
        string current = LocalizationSystem.HasInitialized ? LocalizationSystem.CurrentLanguage?.language : null;
        int at = current == null ? -1 : languages.IndexOf(current);
        if (at < 0) return;
        ChangeLanguage(at);
        value = at;
    }

    /// <summary>The first available language with the name at the position is selected and saved.</summary>
    public void ChangeLanguage(int languageIndex)
    {
        if (languageIndex < 0 || languageIndex >= languages.Count) return;
        string name = languages[languageIndex];
        var record = LocalizationSystem.AvailableLanguages.FirstOrDefault(l => l.language == name);
        if (record == null) return;
        LocalizationSystem.SelectLanguage(record.code, true);
        value = languageIndex;
    }
}
