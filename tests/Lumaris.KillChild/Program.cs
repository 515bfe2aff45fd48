using Lumaris.Composition;
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;

namespace Lumaris.KillChild;

/// <summary>
/// The process the kill tests kill: boots the game headless through its own start-up over the given data folder,
/// prints the state it loaded, then plays for ever: sets levels up, wins and loses them and buys with coins.
/// Before each step it prints the state the step leads to ("BEGIN"), after it the state reached ("END"), once the
/// step is on disk. SIGTERM quits as closing the window does. With "--window" the game runs in its real window
/// (<see cref="WindowPlayer"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string dataDir = args[0];
        var random = new Random(int.Parse(args[1], CultureInfo.InvariantCulture));
        if (args.Length > 2 && args[2] == "--window") return WindowPlayer.Run(dataDir, random);
        using IDisposable signal = EngineHost.HandleTerminationSignal();
        HeadlessEngine engine = HeadlessEngine.Create(new EngineOptions { DataDir = dataDir, EchoConsole = false });
        PastTheTutorial();

        var startup = new LumarisGameStartup();
        startup.Register();
        Scenes.Load(startup.FirstScene);
        // Stand-in service answers come from worker threads: bound the boot by the wall clock, not by frames.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (Scenes.ActiveName != MapPlaceholderScene.SCENE_NAME && !EngineHost.TerminationRequested && wall.Elapsed.TotalSeconds < 60)
        {
            // The home screen's Play, once it is ready, leads to the map.
            if (Lumaris.Town.HomeFlowController.instance is { AnimationsStarted: true } home && home.playButton.IsInteractable) home.Play();
            engine.Step();
            if (Scenes.ActiveName != MapPlaceholderScene.SCENE_NAME) Thread.Sleep(1);
        }

        if (Scenes.ActiveName != MapPlaceholderScene.SCENE_NAME)
        {
            Console.WriteLine("STUCK " + Scenes.ActiveName);
            return 2;
        }

        engine.Step();
        Console.WriteLine("LOADED " + State.Read());
        while (!EngineHost.HasQuit)
        {
            foreach (var (expected, step) in Steps(random))
            {
                Do(engine, expected(), step);
                if (EngineHost.HasQuit) break;
            }
        }

        Console.WriteLine("QUIT");
        return 0;
    }

    /// <summary>
    /// A player past the story's tutorial: the map's mission manager neither replays it nor resets the game. The
    /// preferences are read here, first: "READ" tells whether a temporary file of a cut-short write is still
    /// beside them once they are read (it must not be).
    /// </summary>
    internal static void PastTheTutorial()
    {
        bool tutorialDone = Prefs.HasKey(Lumaris.Town.MissionManager.TutorialPrefsKey);
        Console.WriteLine("READ leftover=" + (File.Exists(Prefs.FilePath + AtomicFile.TempSuffix) ? 1 : 0));
        if (!tutorialDone)
        {
            Prefs.SetInt(Lumaris.Town.MissionManager.TutorialPrefsKey, (int)Lumaris.Town.MissionManager.TutorialStatus.PlayedSecondStep);
        }
    }

    /// <summary>
    /// The next steps of play, each with the state it leads to (read when the step begins, after the one before
    /// it ended): buy coins, lives or a booster, or set a level up and then lose or win it.
    /// </summary>
    internal static IEnumerable<(Func<State> expected, Action step)> Steps(Random random)
    {
        State now = State.Read();
        int choice = random.Next(4);
        if (now.Lives == 0 || choice == 0)
        {
            // Coins for a full set of lives, or a booster when lives are full.
            if (now.Coins < 10)
            {
                yield return (() => now with { Coins = now.Coins + 50 }, () => PlayerStatus.IncrementSC(50, "test"));
                yield break;
            }

            if (now.Lives < PlayerStatus.MAX_LIVES)
            {
                yield return (() => now with { Coins = now.Coins - 10, Lives = PlayerStatus.MAX_LIVES }, () =>
                {
                    PlayerStatus.IncrementSC(-10, "test");
                    LivesManager.instance.IncreaseLives(PlayerStatus.MAX_LIVES, "test", 0);
                });
            }
            else
            {
                yield return (() => now with { Coins = now.Coins - 10, Boosters = now.Boosters + 1 }, () =>
                {
                    PlayerStatus.IncrementSC(-10, "test");
                    PlayerStatus.UpdatePreGameBooster(BoosterInfo.PreGameBoosters.MORE_MOVES, 1, "test");
                });
            }

            yield break;
        }

        yield return (() => now with { Owed = 1 }, () => new DefaultMatch3PlayerStatus().Setup());
        if (choice == 1)
        {
            yield return (() => State.Read() with { Owed = 0, Lives = now.Lives - 1 }, PlayerStatus.ConsumeLifeByGameLose);
        }
        else
        {
            // A won stage may unlock boosters with a gift: their count is not foretold (-1).
            yield return (() => State.Read() with { Owed = 0, Stage = now.Stage + 1, Shells = now.Shells + 1, Boosters = -1 }, () => new DefaultEndGameWin().CommitStageClear());
        }
    }

    private static void Do(HeadlessEngine engine, State expected, Action step)
    {
        Console.WriteLine("BEGIN " + expected);
        // The step runs inside a frame, as the game's own steps do; the frame's end commits it.
        MainThread.Post(step);
        engine.Step();
        Prefs.Flush();
        if (EngineHost.HasQuit)
        {
            return; // SIGTERM came: the quit in this frame shut the wallet down, nothing left to read
        }

        Console.WriteLine("END " + State.Read());
    }
}

/// <summary>The values of the profile and the wallet that must never disagree.</summary>
public record State(int Stage, int Shells, int Coins, int Lives, int Owed, int Boosters, bool Clock)
{
    public static State Read() => new(
        PlayerStatus.GetDefaultContextStageIndex(),
        PlayerStatus.GetCurrentShells(),
        PlayerStatus.GetCurrentSC(),
        PlayerStatus.GetCurrentLives(),
        Prefs.GetInt(PlayerStatus.LIFE_TO_COLLECT_KEY, 0),
        PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.MORE_MOVES),
        LivesManager.instance.LivesClock != null);

    public override string ToString() =>
        string.Join(' ', Stage, Shells, Coins, Lives, Owed, Boosters, Clock ? 1 : 0);

    public static State Parse(string text)
    {
        int[] v = text.Split(' ').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return new State(v[0], v[1], v[2], v[3], v[4], v[5], v[6] == 1);
    }
}
