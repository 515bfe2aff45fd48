using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>The run gave up: too many attempts failed with an error.</summary>
public sealed class AutomaticPlayerRunException(string message, Exception lastError) : Exception(message, lastError);

/// <summary>
/// Plays the attempts of one run and keeps one output per attempt, in attempt order. An attempt that fails with an
/// error is logged, counted and played again; the run gives up at <see cref="ATTEMPT_FAIL_LIMIT"/> failures (or as
/// many failures as attempts). The attempts are shared out over <see cref="Workers"/> threads, each with one level
/// context of its own; attempt n of a run is played from a seed made of the run's seed, n and its try, so a run's
/// outputs do not depend on the number of threads.
/// </summary>
public sealed class AutomaticPlayerRunner
{
    public const int ATTEMPT_FAIL_LIMIT = 2;
    public const string ERR_MAX_FAILED = "Reached max failed attempts in AI player test!";

    /// <summary>Threads that play attempts (1: the calling thread alone).</summary>
    public int Workers = Environment.ProcessorCount;
    /// <summary>Called before each try of an attempt (attempt index, try from 0) on the thread that plays it; tests inject faults here.</summary>
    public Action<int, int> BeforeAttempt;

    public List<AutomaticPlayerOutput> Outputs { get; private set; } = new();
    /// <summary>The text of each attempt error of the last run, in the order they happened.</summary>
    public List<string> Errors { get; } = new();
    public int Failures { get; private set; }

    private volatile bool _stop;

    /// <summary>Stops the run in progress; the outputs already collected stay.</summary>
    public void StopAutomaticPlayer() => _stop = true;

    public bool Stopped => _stop;

    /// <summary>The seed of one try of one attempt of a run.</summary>
    public static int AttemptSeed(int runSeed, int attempt, int attemptTry)
    {
        unchecked
        {
            uint h = (uint)runSeed * 0x9E3779B1u ^ (uint)attempt * 0x85EBCA77u ^ (uint)attemptTry * 0xC2B2AE3Du;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            return (int)h;
        }
    }

    /// <summary>
    /// Plays every attempt of the run. <paramref name="finishAttemptCallback"/> gets the number of attempts finished
    /// after each successful one, and -1 when the run fails, which then throws <see cref="AutomaticPlayerRunException"/>.
    /// </summary>
    public void RunAllAttempts(RunSettings settings, Action<int> finishAttemptCallback = null)
    {
        string invalid = settings == null ? "no settings" : settings.Validate();
        if (invalid != null) throw new ArgumentException(invalid, nameof(settings));
        _stop = false;
        Failures = 0;
        Errors.Clear();
        int attempts = settings.NumberOfAttempts;
        var results = new AutomaticPlayerOutput[attempts];
        int next = -1, finished = 0;
        bool abort = false;
        Exception lastError = null;
        var gate = new object();

        void Work()
        {
            var level = new Match3Level(settings.Seed);
            var stage = PrepareStage(settings);
            var ai = new AIMatch3Controller();
            try
            {
                while (!_stop && !Volatile.Read(ref abort))
                {
                    int i = Interlocked.Increment(ref next);
                    if (i >= attempts) return;
                    for (int attemptTry = 0; ; attemptTry++)
                    {
                        if (_stop || Volatile.Read(ref abort)) return;
                        try
                        {
                            BeforeAttempt?.Invoke(i, attemptTry);
                            var output = RunAttempt(ai, level, stage, settings, AttemptSeed(settings.Seed, i, attemptTry));
                            output.attempt = i;
                            results[i] = output;
                            lock (gate)
                            {
                                finished++;
                                if (!abort) finishAttemptCallback?.Invoke(finished);
                            }
                            break;
                        }
                        catch (Exception e) when (e is not OutOfMemoryException)
                        {
                            lock (gate)
                            {
                                Failures++;
                                lastError = e;
                                string text = $"attempt {i + 1} of {settings.StageToTest.name}: {e.GetType().Name}: {e.Message}";
                                Errors.Add(text);
                                QZDebug.LogError(text);
                                if (Failures >= ATTEMPT_FAIL_LIMIT || Failures >= attempts) abort = true;
                            }
                        }
                    }
                }
            }
            finally
            {
                Match3Level.ClearCurrent();
            }
        }

        int threads = Math.Max(1, Math.Min(Workers, attempts));
        if (threads == 1) Work();
        else
        {
            var list = new List<Thread>();
            for (int t = 0; t < threads; t++)
            {
                var thread = new Thread(Work) { IsBackground = true, Name = "autoplay-" + t };
                list.Add(thread);
                thread.Start();
            }
            foreach (var thread in list) thread.Join();
        }

        Outputs = results.Where(o => o != null).ToList();
        if (abort)
        {
            finishAttemptCallback?.Invoke(-1);
            throw new AutomaticPlayerRunException(ERR_MAX_FAILED, lastError);
        }
    }

    /// <summary>A copy of the stage to test with the run's moves and balancing settings; the asset stays unchanged.</summary>
    public static StageConfig PrepareStage(RunSettings settings)
    {
        var asset = settings.StageToTest;
        var copy = StageConfig.FromJson(asset.ToJson(), asset.name);
        copy.SetHardLevel(asset.IsHardLevel());
        copy.numberOfMoves = settings.NumberOfMovesToTest;
        copy.DynamicBalancing ??= new DynamicBalancingConfig();
        copy.DynamicBalancing.DoubleFruitEnabled = settings.EnableDoubleFruit;
        copy.DynamicBalancing.MissingFruitEnabled = settings.EnableMissingFruit;
        copy.DynamicBalancing.DelayedMovesThreshold = settings.DelayedMovesThresold;
        copy.DynamicBalancing.MovesThreshold = settings.MovesThreshold;
        copy.DynamicBalancing.MinimumDropProbability = settings.MinimumDropProbability;
        return copy;
    }

    /// <summary>
    /// One attempt on a level context: a throwaway profile holding one of each chosen pre-game booster (which the
    /// level spends), the attempt played to its end, and a win after more moves than the stage's own count moved
    /// into <see cref="AutomaticPlayerOutput.WonWithMoreMoves"/> when extensions are allowed.
    /// </summary>
    public static AutomaticPlayerOutput RunAttempt(AIMatch3Controller ai, Match3Level level, StageConfig stage, RunSettings settings, int seed)
    {
        var services = Match3Services.InMemory();
        ((InMemoryAnalytics)services.Analytics).keep = false;
        var profile = (InMemoryPlayerProfile)services.Profile;
        var boosters = BoosterInfo.PreGameBoosters.NONE;
        if (settings.EnablePreGameMoreMoves) boosters |= BoosterInfo.PreGameBoosters.MORE_MOVES;
        if (settings.EnablePreGameAreaLine) boosters |= BoosterInfo.PreGameBoosters.LINE_AREA;
        if (settings.EnablePreGameRainbow) boosters |= BoosterInfo.PreGameBoosters.RAINBOW;
        foreach (var booster in new[] { BoosterInfo.PreGameBoosters.MORE_MOVES, BoosterInfo.PreGameBoosters.LINE_AREA, BoosterInfo.PreGameBoosters.RAINBOW })
            if ((boosters & booster) != 0) profile.preGameBoosters[booster] = 1;
        profile.playerBoosters.activePreGameBoosters = boosters;

        ai.Init(level, stage, settings, services, seed);
        var output = ai.PlayToEnd();
        output.seed = seed;
        ApplyMoreMovesRule(output, settings.StageToTest.numberOfMoves, settings.UseMoreMoves);
        level.Statistics.Reset();
        return output;
    }

    /// <summary>A win after more moves than the stage's own count is no win: it is a win with more moves.</summary>
    public static void ApplyMoreMovesRule(AutomaticPlayerOutput output, int stageMoves, bool useMoreMoves)
    {
        if (stageMoves >= output.moves || !useMoreMoves) return;
        output.WonWithMoreMoves = output.won;
        output.won = false;
    }
}
