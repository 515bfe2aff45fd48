using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>
/// Keeps the player's profile (the preference store: stage index, the life owed by a level set up, ...) and the
/// wallet (the framework database, with the lives' refill clock) from disagreeing after a kill.
///
/// Write order: the profile first, then the wallet. A wallet change made through the profile is applied to the
/// wallet in memory at once and noted, as the balance it must reach, in the profile's "pendingWalletValues".
/// At the end of the frame (or at once, for a change of lives, <see cref="CommitNow"/>):
/// <list type="number">
/// <item>the preference file is written at once: the profile's new values and the wallet values they go with
/// land together, by one rename;</item>
/// <item>the wallet (and any refill-clock change of the same step) is written in one SQLite transaction;</item>
/// <item>the note is removed (it reaches the disk with the next preference snapshot).</item>
/// </list>
/// A kill before step 1 keeps the old state of both stores; a kill after step 1 leaves the note, and the next
/// start writes the noted balances into the wallet before anything reads it (<see cref="Recover"/>). The balances
/// are absolute, so writing them again is harmless. Writing the wallet first would be wrong: a kill between the
/// two writes would keep a level's pay-out while the stage is still to play, so it could be earned twice.
/// </summary>
public static class ProfileWalletJournal
{
    public const string PENDING_WALLET_KEY = "pendingWalletValues";
    public const string RECOVERED_MESSAGE = "ProfileWalletJournal: the wallet was brought up to the saved profile: ";

    private static readonly Dictionary<string, double> pending = new(StringComparer.Ordinal);

    static ProfileWalletJournal()
    {
        EngineHost.FrameEnding += CommitIfPending;
        EngineHost.AfterReset += pending.Clear;
    }

    /// <summary>True while a wallet change made through the profile is not on disk yet.</summary>
    public static bool HasPending => pending.Count > 0;

    /// <summary>Sets a balance in the wallet now and notes it for the commit at the end of the frame.</summary>
    public static void SetCredit(string name, double value, string source)
    {
        ICredits wallet = PlayerStatus.Wallet();
        if (wallet == null)
        {
            return;
        }

        wallet.SetCredits(name, value, source);
        pending[name] = value;
        Prefs.SetString(PENDING_WALLET_KEY, JsonSerializer.Serialize(pending));
    }

    /// <summary>
    /// Runs <paramref name="step"/> (which may change the refill clock and the lives) and commits what it changed
    /// before returning: the profile file, then the wallet with the clock in one database transaction.
    /// </summary>
    public static void CommitNow(Action step)
    {
        step.ThrowIfNull(nameof(step));
        LibraryDatabase database = OpenDatabase();
        if (database == null)
        {
            step();
            CommitIfPending();
            return;
        }

        database.RunInTransaction(() =>
        {
            step();
            WriteProfileThenWallet();
        });
        ClearNote();
    }

    /// <summary>The end-of-frame commit: nothing when no wallet change is noted.</summary>
    public static void CommitIfPending()
    {
        if (pending.Count == 0)
        {
            return;
        }

        LibraryDatabase database = OpenDatabase();
        try
        {
            if (database != null)
            {
                database.RunInTransaction(WriteProfileThenWallet);
            }
            else
            {
                WriteProfileThenWallet();
            }

            ClearNote();
        }
        catch (Exception e) when (e is SQLite.SQLiteException or IOException or InvalidOperationException)
        {
            // The note stays in the profile file: the next start brings the wallet up to it.
            QZDebug.LogError("ProfileWalletJournal: the wallet could not be saved: " + e.Message, source: nameof(ProfileWalletJournal));
        }
    }

    /// <summary>
    /// At the wallet's start: balances noted by a profile whose wallet write did not land are written into the
    /// wallet and saved; then the note goes. Names the wallet does not know, and values that are not finite
    /// non-negative numbers, are ignored.
    /// </summary>
    public static void Recover(ICredits wallet)
    {
        if (wallet == null || !Prefs.HasKey(PENDING_WALLET_KEY))
        {
            return;
        }

        string text = Prefs.GetString(PENDING_WALLET_KEY, "");
        Dictionary<string, double> noted = null;
        try
        {
            noted = JsonSerializer.Deserialize<Dictionary<string, double>>(text);
        }
        catch (JsonException e)
        {
            QZDebug.LogCritical("ProfileWalletJournal: unreadable note kept as a damaged value: " + e.Message, source: nameof(ProfileWalletJournal));
            Prefs.SetString(PENDING_WALLET_KEY + Prefs.DamagedSuffix + "note", text);
        }

        var known = new HashSet<string>(wallet.CreditKeys, StringComparer.Ordinal);
        foreach (KeyValuePair<string, double> pair in noted ?? new Dictionary<string, double>())
        {
            if (known.Contains(pair.Key) && double.IsFinite(pair.Value) && pair.Value >= 0)
            {
                wallet.SetCredits(pair.Key, pair.Value, "recovery");
            }
        }

        wallet.ForcePersist();
        QZDebug.LogWarning(RECOVERED_MESSAGE + text, source: nameof(ProfileWalletJournal));
        Prefs.DeleteKey(PENDING_WALLET_KEY);
        Prefs.Save();
    }

    private static void WriteProfileThenWallet()
    {
        Prefs.Save();
        PlayerStatus.Wallet()?.ForcePersist();
    }

    private static void ClearNote()
    {
        pending.Clear();
        Prefs.DeleteKey(PENDING_WALLET_KEY);
    }

    private static LibraryDatabase OpenDatabase()
    {
        try
        {
            return LibraryDatabase.Instance;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
