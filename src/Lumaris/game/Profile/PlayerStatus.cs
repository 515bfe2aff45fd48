/*
 * Turns typed calls into reads and writes on two stores: profile values go to preference keys,
 * balances to wallet credits. A balance setter hands the new absolute value to
 * ProfileWalletJournal.SetCredit, which changes the wallet in memory at once and notes the value
 * for a later commit, and then raises the matching static event, so handlers that read the balance
 * see the new one. Balance reads go through GetCredit, which turns a missing wallet or credit into
 * 0. Stage calls without a context follow the controller's progression context, so that context
 * must be set before a stage is read or stored. When the component is created it calls
 * UnlockBoosters to catch up with the stage already reached.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Match3;
using Lumaris.Presentation;
using Lumaris.Services.Analytics;
using Lumaris.Services.GameEvents;

namespace Lumaris.Game;

/// <summary>
/// The persistent player profile and the game's gateway to the player's balances. Profile values live under plain
/// keys of the engine's preference store; coins, shells, lives and booster stocks are wallet credits read and
/// written by name. Almost everything is static so that it works before the component exists; the instance holds
/// only in-memory facts about the level being played.
/// </summary>
public class PlayerStatus : QZSingleton<PlayerStatus>
{
    public const int MAX_LIVES = 5;
    public const int START_LIVES = 5;
    public const int MAX_SC = 999999;
    public const int MAX_SHELLS = 9999;
    public const int START_SHELLS = 0;
    public const string UNLOCK_SOURCE = "kPlayerUnlocked";
    public const string CURRENT_SC_PROPERTY = "current_sc";
    public const string NO_TITLE_KEY = "input_name_title_3";
    public const string ENGLISH = "English";

    /// <summary>
    /// These names must match the wallet's credit keys exactly, since a name the wallet does not
    /// have is logged and reads as 0 in GetCredit.
    /// </summary>
    public const string SC_CREDIT = "playerSC";
    public const string SHELLS_CREDIT = "playerShells";
    public const string LIVES_CREDIT = "playerLives";

    /// <summary>
    /// The strings below are the keys of saved profiles. Changing one makes existing saves read as
    /// the default, for example stage 1 for the stage index.
    /// </summary>
    public const string STAGE_INDEX_KEY = "stageIndex";
    public const string WON_LAST_KEY = "wonLastMatch3";
    public const string TIMES_ON_LEVEL_KEY = "numberOfTimesOnActualLevel";
    public const string LIFE_TO_COLLECT_KEY = "hasLifeToBeCollected";
    public const string END_OF_MATCH3_KEY = "endOfMatch3";
    public const string CHAPTER_KEY = "currentChapter";
    public const string DAY_KEY = "currentDay";
    public const string ACTIVE_MISSIONS_KEY = "activeMissions";
    public const string COMPLETED_MISSIONS_KEY = "completedMissions";
    public const string COMPLETED_MISSIONS_TOTAL_KEY = "completedMissionsTotal";
    public const string COMPLETED_NARRATIVES_KEY = "completedNarratives";
    public const string PLAYER_NAME_KEY = "playerName";
    public const string PRONOUN_KEY = "playerPronounLocaleKey";
    public const string MUTE_KEY = "muteSettings";
    public const string HUD_UNLOCKED_KEY = "enabledHUDelementsKey";
    public const string LAST_PAUSE_KEY = "lastApplicationPauseDate";
    public const string FIRST_FACEBOOK_LOGIN_KEY = "firstFacebookLoginKey";
    public const string LAST_INVITE_KEY = "lastFacebookInviteFriends";
    public const string ASKED_FOR_LIVES_KEY = "lastFacebookAskedForLivesFriend";
    public const string PRE_GAME_LOCK_PREFIX = "preGameBoosterLocked";
    public const string IN_GAME_LOCK_PREFIX = "inGameBoosterLocked";

    /// <summary>
    /// A negative value means the last stage has not been worked out yet;
    /// lastStageOfMatch3Progression fills it on first use.
    /// </summary>
    private int lastStageCache = -1;

    public static event Action SCChanged;
    public static event Action currentShellsChanged;
    /// <summary>
    /// Carries the new number of lives, as passed to SetCurrentLives.
    /// </summary>
    public static event Action<int> currentLivesChanged;
    public static event Action<int> currentStageChanged;
    /// <summary>
    /// Carries the change in attempts, not the count: 1 for a new attempt, and minus the old count
    /// on a reset.
    /// </summary>
    public static event Action<int> currentNumberOfTimesChanged;
    public static event Action preGameBoosterChanged;
    public static event Action inGameBoosterChanged;

    static PlayerStatus()
    {
        // The events are static and outlive the component, so an engine reset has to drop their
        // subscribers; otherwise handlers of discarded objects would still be called. The static
        // constructor runs once per process, so this hook is added once.
        EngineHost.AfterReset += () =>
        {
            SCChanged = null;
            currentShellsChanged = null;
            currentLivesChanged = null;
            currentStageChanged = null;
            currentNumberOfTimesChanged = null;
            preGameBoosterChanged = null;
            inGameBoosterChanged = null;
        };
    }

    /// <summary>Where the profile's balances live; the shop's wallet unless replaced (tests).</summary>
    public static Func<ICredits> Wallet { get; set; } = () => QZShop.Credits;

    /// <summary>Where user properties go; the analytics front door unless replaced (tests).</summary>
    public static Func<IUserPropertyManager> UserProperties { get; set; } = () => QZAnalytics.Instance;

    public BoosterInfo playerBoosters { get; private set; } = new BoosterInfo();

    public BoosterInfo.PreGameBoosters rewardedBooster { get; set; } = BoosterInfo.PreGameBoosters.NONE;

    public bool lostMatch3Stage { get; set; }

    /// <summary>
    /// -1 stands for no lost stage; ClearMostRecentLostStage and IsMostRecentLostStageValid rely on
    /// the same value.
    /// </summary>
    public int mostRecentLostStage { get; set; } = -1;

    public bool LostAllLives { get; set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        // Checked after the base call, so that a component that is destroyed or is not the
        // registered instance stops here and does not hand out boosters.
        if (IsDestroyed || !ReferenceEquals(instance, this))
        {
            return;
        }

        playerBoosters = new BoosterInfo();
        // Runs at each creation but grants nothing twice, because boosters that are already
        // unlocked are skipped.
        UnlockBoosters();
    }

    protected override void OnPause(bool paused)
    {
        // Resuming writes nothing, so after a return to the game the stored date still tells when
        // the pause began.
        if (paused)
        {
            UpdateLastApplicationPauseDate();
        }
    }

    protected override void OnQuit() => UpdateLastApplicationPauseDate();

    // ---- Stage index ----

    private static GameContext ProgressionContext => GameContextController.instance.progressionContext;

    public static int GetCurrentStageIndex() => GetCurrentStageIndex(ProgressionContext);

    /// <summary>
    /// The context is compared for equality, not tested as a flag: EVENT_PARALLEL_PROGRESSION (2)
    /// reads the event's chain, while a combined value such as 3 (DEFAULT and the event) reads the
    /// main chain. A profile without a stored index is at stage 1.
    /// </summary>
    public static int GetCurrentStageIndex(GameContext context) =>
        context == GameContext.EVENT_PARALLEL_PROGRESSION ? ParallelProgression.GetCurrentStage() : Prefs.GetInt(STAGE_INDEX_KEY, 1);

    public static int GetCurrentStageStrategy() => GetCurrentStageIndex();

    public static int GetCurrentStageStrategy(GameContext context) => GetCurrentStageIndex(context);

    /// <summary>
    /// Reads the main chain whatever the progression context is, so it can differ from
    /// GetCurrentStageIndex() during an event.
    /// </summary>
    public static int GetDefaultContextStageIndex() => Prefs.GetInt(STAGE_INDEX_KEY, 1);

    /// <summary>Stores the index of the progression context's chain (no clamping) and raises <see cref="currentStageChanged"/>.</summary>
    public static void UpdateCurrentStage(int newIndex)
    {
        // Must stay the same test as in GetCurrentStageIndex, so that a stored index is read back
        // from the chain it was written to.
        if (ProgressionContext == GameContext.EVENT_PARALLEL_PROGRESSION)
        {
            ParallelProgression.UpdateCurrentStage(newIndex);
        }
        else
        {
            Prefs.SetInt(STAGE_INDEX_KEY, newIndex);
        }

        currentStageChanged?.Invoke(newIndex);
    }

    /// <summary>
    /// The last playable stage of the main chain: the remote value, at most <see cref="Match3Constants.LAST_STAGE"/>;
    /// a missing or non-positive remote value reads as that constant. Read once per component.
    /// </summary>
    public static int lastStageOfMatch3Progression
    {
        get
        {
            PlayerStatus status = Instance;
            // The cache lives on the component, so a remote value that changes later is not seen
            // until a new component is created.
            if (status.lastStageCache < 0)
            {
                int remote = LumarisEconomyRemoteConfig.GetMatch3RemoteConfig()?.lastStageOfMatch3 ?? 0;
                status.lastStageCache = remote > 0 ? Math.Min(remote, Match3Constants.LAST_STAGE) : Match3Constants.LAST_STAGE;
            }

            return status.lastStageCache;
        }
    }

    /// <summary>
    /// Stages count from 1 and the index names the stage still to play. With a last stage of 100,
    /// index 100 is not finished yet and 101 is.
    /// </summary>
    public static bool GetPlayerFinishedMatch3() => GetCurrentStageIndex() > lastStageOfMatch3Progression;

    public static void SetPlayerFinishedMatch3(bool value) => Prefs.SetInt(END_OF_MATCH3_KEY, value ? 1 : 0);

    // ---- Attempts and results ----

    public static int GetNumberOfTimesOnActualLevel() => Prefs.GetInt(TIMES_ON_LEVEL_KEY, 0);

    public static void IncrementNumberOfTimesOnActualLevel()
    {
        Prefs.SetInt(TIMES_ON_LEVEL_KEY, GetNumberOfTimesOnActualLevel() + 1);
        currentNumberOfTimesChanged?.Invoke(1);
    }

    public static void ResetNumberOfTimesOnActualLevel()
    {
        int old = GetNumberOfTimesOnActualLevel();
        Prefs.SetInt(TIMES_ON_LEVEL_KEY, 0);
        // Subscribers get the drop as a negative number: after 4 attempts they receive -4, and
        // after none they receive 0.
        currentNumberOfTimesChanged?.Invoke(-old);
    }

    public static bool wonMatch3Stage
    {
        get => Prefs.GetInt(WON_LAST_KEY, 0) == 1;
        set => Prefs.SetInt(WON_LAST_KEY, value ? 1 : 0);
    }

    public void ClearMostRecentLostStage() => mostRecentLostStage = -1;

    public bool IsMostRecentLostStageValid() => mostRecentLostStage != -1;

    // ---- Lives ----

    public static int GetCurrentLives() => (int)GetCredit(LIVES_CREDIT);

    /// <summary>
    /// Takes an absolute count and stores it as given; MAX_LIVES is not applied here, so the caller
    /// has to keep the range.
    /// </summary>
    public static void SetCurrentLives(int lives, string source)
    {
        ProfileWalletJournal.SetCredit(LIVES_CREDIT, lives, source);
        currentLivesChanged?.Invoke(lives);
    }

    /// <summary>The level being set up owes a life unless it is won; on disk at once, before the level is played.</summary>
    public static void RegisterLifeToBeConsumed()
    {
        Prefs.SetInt(LIFE_TO_COLLECT_KEY, 1);
        // Without this immediate save, killing the game during the level could lose the debt, and
        // the attempt would cost no life.
        Prefs.Save();
    }

    /// <summary>
    /// Clears the debt in the preferences without forcing a save. It reaches the disk with the next
    /// one, such as the journal's commit, so it can land together with a pay-out of the same frame.
    /// </summary>
    public static void LiberateLifeByGameWin() => Prefs.SetInt(LIFE_TO_COLLECT_KEY, 0);

    /// <summary>Turns an owed life of a level that was not won into a loss of that many lives.</summary>
    public static void ConsumeLifeByGameLose()
    {
        int owed = Prefs.GetInt(LIFE_TO_COLLECT_KEY, 0);
        if (owed == 0)
        {
            return;
        }

        // Cleared before the lives change, so that a preference save made during IncreaseLives
        // already holds the settled debt. In the other order, a kill after that save could charge
        // the life again. A second call finds 0 and does nothing.
        Prefs.SetInt(LIFE_TO_COLLECT_KEY, 0);
        // The debt is passed as a negative increase: an owed 1 becomes -1.
        LivesManager.instance.IncreaseLives(-owed, LivesManager.GAME_LOSE_SOURCE, 0);
    }

    /// <summary>
    /// Resets the lives and the stage index; coins, shells, boosters and story progress are not
    /// touched here.
    /// </summary>
    public static void ResetGame(string source)
    {
        SetCurrentLives(START_LIVES, source);
        ProgressionController.SetCurrentStageIndex(1);
    }

    // ---- Coins and shells ----

    public static int GetCurrentSC() => (int)GetCredit(SC_CREDIT);

    /// <summary>Adds a signed amount of coins; the balance never goes below 0. Returns the new balance.</summary>
    public static int IncrementSC(double amount, string source)
    {
        // With 100 coins, an amount of -150 gives 0 rather than -50. The bound is at the bottom
        // alone; MAX_SC is not applied here.
        double value = Math.Max(0, GetCredit(SC_CREDIT) + amount);
        ProfileWalletJournal.SetCredit(SC_CREDIT, value, source);
        NotifySCChanges();
        // The cast drops a fraction that the wallet keeps: a balance of 10.9 is stored as such and
        // returned as 10.
        return (int)value;
    }

    /// <summary>
    /// The sign of the amount does not matter: 50 and -50 both take 50 coins. Too small a balance
    /// is emptied, not refused, so a caller that needs the full price must check the balance first.
    /// </summary>
    public static int DecrementSC(double amount, string source) => IncrementSC(-Math.Abs(amount), source);

    public static void SetCurrentSC(double sc, string source)
    {
        ProfileWalletJournal.SetCredit(SC_CREDIT, sc, source);
        NotifySCChanges();
    }

    public static void NotifySCChanges()
    {
        // Reads the balance back from the wallet, so this has to run after the write. The
        // invariant culture keeps the number's text the same on each device. Without a property
        // manager the property is skipped, but SCChanged is still raised.
        UserProperties()?.SetUserProperty(CURRENT_SC_PROPERTY, GetCurrentSC().ToString(CultureInfo.InvariantCulture));
        SCChanged?.Invoke();
    }

    public static int GetCurrentShells() => (int)GetCredit(SHELLS_CREDIT);

    public static void SetCurrentShells(double shells, string source)
    {
        ProfileWalletJournal.SetCredit(SHELLS_CREDIT, shells, source);
        currentShellsChanged?.Invoke();
    }

    // ---- Boosters ----

    public static int GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters booster) =>
        BoosterUtils.TryGetPreGameBoosterCreditType(booster, out string name) ? (int)GetCredit(name) : 0;

    /// <summary>
    /// A booster with no credit name reads as 0, without a log entry.
    /// </summary>
    public static int GetInGameBoosterAmount(BoosterInfo.InGameBoosters booster) =>
        BoosterUtils.TryGetInGameBoosterCreditType(booster, out string name) ? (int)GetCredit(name) : 0;

    public static void SetPreGameBoosterAmount(BoosterInfo.PreGameBoosters booster, double amount, string source)
    {
        // A negative amount is refused as a whole: nothing is stored and no event is raised.
        if (amount < 0)
        {
            QZDebug.LogWarning("[PlayerStatus] Cant set pre game booster to less than 0!", source: nameof(PlayerStatus));
            return;
        }

        // A booster that has no wallet credit is ignored silently, also without an event.
        if (!BoosterUtils.TryGetPreGameBoosterCreditType(booster, out string name))
        {
            return;
        }

        ProfileWalletJournal.SetCredit(name, amount, source);
        preGameBoosterChanged?.Invoke();
    }

    /// <summary>
    /// Follows the same rules as SetPreGameBoosterAmount but raises inGameBoosterChanged.
    /// </summary>
    public static void SetInGameBoosterAmount(BoosterInfo.InGameBoosters booster, double amount, string source)
    {
        if (amount < 0)
        {
            QZDebug.LogWarning("[PlayerStatus] Cant set in game booster to less than 0!", source: nameof(PlayerStatus));
            return;
        }

        if (!BoosterUtils.TryGetInGameBoosterCreditType(booster, out string name))
        {
            return;
        }

        ProfileWalletJournal.SetCredit(name, amount, source);
        inGameBoosterChanged?.Invoke();
    }

    /// <summary>
    /// Adds a signed delta to the whole-number stock. Spending more than there is leaves the stock
    /// alone: with 1 in stock and a delta of -2 the result is -1, which the setter refuses. Coins
    /// behave differently and drop to 0.
    /// </summary>
    public static void UpdatePreGameBooster(BoosterInfo.PreGameBoosters booster, double delta, string source) =>
        SetPreGameBoosterAmount(booster, GetPreGameBoosterAmount(booster) + delta, source);

    public static void UpdateInGameBooster(BoosterInfo.InGameBoosters booster, double delta, string source) =>
        SetInGameBoosterAmount(booster, GetInGameBoosterAmount(booster) + delta, source);

    /// <summary>
    /// Despite the key's name, a stored 1 means unlocked, and 0 or a missing key means locked, so a
    /// new profile starts with the boosters locked. The key ends in the enum member's name, as in
    /// preGameBoosterLockedRAINBOW; renaming a member would lock that booster in existing saves and
    /// let its gift be granted again.
    /// </summary>
    public static bool IsBoosterLocked(BoosterInfo.PreGameBoosters booster) => Prefs.GetInt(PRE_GAME_LOCK_PREFIX + booster, 0) == 0;

    public static bool IsBoosterLocked(BoosterInfo.InGameBoosters booster) => Prefs.GetInt(IN_GAME_LOCK_PREFIX + booster, 0) == 0;

    /// <summary>Unlocks a locked pre-game booster and gives 3 of it.</summary>
    public static void UnlockBooster(BoosterInfo.PreGameBoosters booster)
    {
        if (!IsBoosterLocked(booster))
        {
            return;
        }

        Prefs.SetInt(PRE_GAME_LOCK_PREFIX + booster, 1);
        // The gift is added to the stock: 2 in stock become 5. The early return above keeps it to
        // one gift per unlock.
        UpdatePreGameBooster(booster, 3, UNLOCK_SOURCE);
    }

    /// <summary>
    /// Unlike the pre-game overload, this one opens the booster without giving any stock or raising
    /// an event.
    /// </summary>
    public static void UnlockBooster(BoosterInfo.InGameBoosters booster)
    {
        if (IsBoosterLocked(booster))
        {
            Prefs.SetInt(IN_GAME_LOCK_PREFIX + booster, 1);
        }
    }

    /// <summary>
    /// Changes the flag and leaves the stock as it is. Unlocking the booster again afterwards adds
    /// another 3.
    /// </summary>
    public static void LockBooster(BoosterInfo.PreGameBoosters booster) => Prefs.SetInt(PRE_GAME_LOCK_PREFIX + booster, 0);

    public static void LockBooster(BoosterInfo.InGameBoosters booster) => Prefs.SetInt(IN_GAME_LOCK_PREFIX + booster, 0);

    /// <summary>Unlocks, in a fixed order, every locked booster whose unlock stage the progression context's stage has reached.</summary>
    public static void UnlockBoosters()
    {
        BoosterRemoteConfig config = LumarisEconomyRemoteConfig.GetBoosterRemoteConfig();
        if (config == null)
        {
            QZDebug.LogError("PlayerStatus: no booster record, boosters stay as they are", source: nameof(PlayerStatus));
            return;
        }

        // Read once, so both passes below judge by the same stage.
        int stage = GetCurrentStageIndex();
        // The array's order is the order in which gifts are granted and preGameBoosterChanged is
        // raised, once for each booster unlocked.
        var preGame = new (BoosterInfo.PreGameBoosters booster, int unlock)[]
        {
            (BoosterInfo.PreGameBoosters.MORE_MOVES, config.unlockPreGameMoreMoves),
            (BoosterInfo.PreGameBoosters.LINE_AREA, config.unlockPreGameLineArea),
            (BoosterInfo.PreGameBoosters.RAINBOW, config.unlockPreGameRainbow),
            (BoosterInfo.PreGameBoosters.DOUBLE_LINE, config.unlockPreGameDoubleLine),
            (BoosterInfo.PreGameBoosters.DOUBLE_AREA, config.unlockPreGameDoubleArea),
            (BoosterInfo.PreGameBoosters.RAINBOW_AREA, config.unlockPreGameRainbowArea),
        };
        foreach ((BoosterInfo.PreGameBoosters booster, int unlock) in preGame)
        {
            // The unlock stage itself counts as reached: a booster set to stage 12 opens when the
            // index is 12.
            if (IsBoosterLocked(booster) && unlock <= stage)
            {
                UnlockBooster(booster);
            }
        }

        // A separate pass because the two enums are different types; here UnlockBooster resolves
        // to the in-game overload, which gives no stock.
        var inGame = new (BoosterInfo.InGameBoosters booster, int unlock)[]
        {
            (BoosterInfo.InGameBoosters.POPSICLE, config.unlockInGamePopsicle),
            (BoosterInfo.InGameBoosters.POPSICLE_LINE, config.unlockInGamePopsicleLine),
            (BoosterInfo.InGameBoosters.RAINBOW, config.unlockInGameRainbow),
        };
        foreach ((BoosterInfo.InGameBoosters booster, int unlock) in inGame)
        {
            if (IsBoosterLocked(booster) && unlock <= stage)
            {
                UnlockBooster(booster);
            }
        }
    }

    // ---- Story progress ----

    public static int GetCurrentChapter() => Prefs.GetInt(CHAPTER_KEY, 0);

    public static void SetCurrentChapter(int chapter) => Prefs.SetInt(CHAPTER_KEY, chapter);

    public static int GetCurrentDay() => Prefs.GetInt(DAY_KEY, 0);

    public static void SetCurrentDay(int day) => Prefs.SetInt(DAY_KEY, day);

    public static int GetTotalCompletedMissions() => Prefs.GetInt(COMPLETED_MISSIONS_TOTAL_KEY, 0);

    public static void SetTotalCompletedMissions(int total) => Prefs.SetInt(COMPLETED_MISSIONS_TOTAL_KEY, total);

    /// <summary>
    /// The mission and narrative lists are kept as plain text that this class does not parse; a
    /// list that was never stored reads as an empty string.
    /// </summary>
    public static string GetActiveMissions() => Prefs.GetString(ACTIVE_MISSIONS_KEY, "");

    public static void SetActiveMissions(string text) => Prefs.SetString(ACTIVE_MISSIONS_KEY, text);

    public static string GetCompletedMissions() => Prefs.GetString(COMPLETED_MISSIONS_KEY, "");

    public static void SetCompletedMissions(string text) => Prefs.SetString(COMPLETED_MISSIONS_KEY, text);

    public static string GetCompletedNarratives() => Prefs.GetString(COMPLETED_NARRATIVES_KEY, "");

    public static void SetCompletedNarratives(string text) => Prefs.SetString(COMPLETED_NARRATIVES_KEY, text);

    // ---- Settings and HUD ----

    public static MuteSettings GetMuteStatus() => (MuteSettings)Prefs.GetInt(MUTE_KEY, 0);

    /// <summary>
    /// The flags are saved as their number, so music and effects both muted is 1 + 2 = 3, the same
    /// as MuteAll. Renumbering the enum would change the meaning of saved settings.
    /// </summary>
    public static void SetMuteStatus(MuteSettings settings) => Prefs.SetInt(MUTE_KEY, (int)settings);

    /// <summary>
    /// The key's presence is the answer and its value is not looked at. Locking therefore has to
    /// delete the key, because a stored 0 would still read as unlocked.
    /// </summary>
    public static bool GetIsHUDUnlocked() => Prefs.HasKey(HUD_UNLOCKED_KEY);

    public static void SetIsHUDUnlocked(bool unlocked)
    {
        if (unlocked)
        {
            Prefs.SetInt(HUD_UNLOCKED_KEY, 1);
        }
        else
        {
            Prefs.DeleteKey(HUD_UNLOCKED_KEY);
        }
    }

    // ---- Name ----

    /// <summary>Records the player's title and name; analytics get the title's English text.</summary>
    public static void SetPlayerName(string pronounLocaleKey, string name)
    {
        new UserSetupEvent(EnglishText(pronounLocaleKey), name).Submit();
        // Stores the locale key rather than the translated title, so GetPlayerName can show the
        // title in whichever language is current.
        Prefs.SetString(PRONOUN_KEY, pronounLocaleKey ?? "");
        Prefs.SetString(PLAYER_NAME_KEY, name ?? "");
    }

    public static string GetPlayerName()
    {
        string titleKey = Prefs.GetString(PRONOUN_KEY, "");
        string name = Prefs.GetString(PLAYER_NAME_KEY, "");
        // Translated at each call; a key without a translation gives an empty title and so an
        // empty result below.
        string title = string.IsNullOrEmpty(titleKey) ? "" : LocalizationSystem.Get(titleKey, "");
        // Both parts are required. This check comes before the no-title case, so even NO_TITLE_KEY
        // needs a text in the current language for the name to be returned.
        if (string.IsNullOrEmpty(title) || string.IsNullOrEmpty(name))
        {
            return "";
        }

        // For NO_TITLE_KEY the translated text is left out and the name stands alone; other titles
        // are joined to the name by the localization helper.
        return titleKey == NO_TITLE_KEY ? name : LocalizationUtils.LocalizedConcatenatePronoun(title, name);
    }

    /// <summary>The English text of a key read straight from the English table; the current language is untouched.</summary>
    private static string EnglishText(string key)
    {
        LocalizationConfig config = LocalizationSystem.Config;
        if (config == null || string.IsNullOrEmpty(key))
        {
            return "";
        }

        // The language is found by its exact name, and its code then selects the table. Without an
        // English entry the result is empty.
        Language english = LocalizationSystem.AvailableLanguages.FirstOrDefault(l => l.language == ENGLISH);
        return english == null ? "" : config.GetTranslatedWord(key, english.code, "");
    }

    // ---- Dates and the social network ----

    public static void UpdateLastApplicationPauseDate() => WriteDate(LAST_PAUSE_KEY, DateTime.Now);

    public static DateTime GetLastApplicationPauseDate() => ReadDate(LAST_PAUSE_KEY);

    /// <summary>
    /// Stores the current time at each call. Keeping the first date is up to the caller, who can
    /// test GetFirstFacebookLogin for DateTime.MinValue.
    /// </summary>
    public static void SetFirstFacebookLogin() => WriteDate(FIRST_FACEBOOK_LOGIN_KEY, DateTime.Now);

    public static DateTime GetFirstFacebookLogin() => ReadDate(FIRST_FACEBOOK_LOGIN_KEY);

    public static void SetLastFacebookInviteFriendsDate(DateTime dateTime) => WriteDate(LAST_INVITE_KEY, dateTime);

    public static DateTime GetLastFacebookInviteFriendsDate() => ReadDate(LAST_INVITE_KEY);

    public static void SetFacebookAskedForLivesFriends(string text) => Prefs.SetString(ASKED_FOR_LIVES_KEY, text ?? "");

    public static string GetFacebookAskedForLivesFriends() => Prefs.GetString(ASKED_FOR_LIVES_KEY, "");

    /// <summary>Dates are written in the invariant round-trip form, so a change of the device's culture loses nothing.</summary>
    public static void WriteDate(string key, DateTime value) =>
        Prefs.SetString(key, value.ToString("O", CultureInfo.InvariantCulture));

    /// <summary>Reads the round-trip form, or the current culture's general form of older saves; otherwise the minimum date.</summary>
    public static DateTime ReadDate(string key)
    {
        string text = Prefs.GetString(key, "");
        if (string.IsNullOrEmpty(text))
        {
            return DateTime.MinValue;
        }

        // The exact form is tried first because it does not depend on the culture. RoundtripKind
        // keeps the kind of the date: a text ending in Z comes back as UTC, one with an offset as
        // local time.
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime roundTrip))
        {
            return roundTrip;
        }

        // The result depends on the device's present culture: 03/04 is the third of April in one
        // and the fourth of March in another. Text that does not parse gives the minimum date, the
        // same as a missing key.
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out DateTime local) ? local : DateTime.MinValue;
    }

    // ---- Wallet access ----

    private static double GetCredit(string name)
    {
        // The provider is asked at each read, so a replaced Wallet takes effect at once.
        ICredits wallet = Wallet();
        if (wallet == null)
        {
            QZDebug.LogError("PlayerStatus: no wallet, " + name + " reads as 0", source: nameof(PlayerStatus));
            return 0;
        }

        // A credit the wallet does not know is logged and reads as 0, so callers need no handling
        // of their own; other exceptions pass through to them.
        try
        {
            return wallet.GetCreditValue(name);
        }
        catch (KeyNotFoundException)
        {
            QZDebug.LogError("PlayerStatus: the wallet has no credit " + name + ", it reads as 0", source: nameof(PlayerStatus));
            return 0;
        }
    }
}
