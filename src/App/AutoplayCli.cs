/*
 * Runs the automatic player from a terminal and returns the command's exit code. Run creates the
 * headless engine, swaps the framework's console sink for one that counts errors, then hands the
 * arguments to AutoplayCommand. Progress comes back through SpectreProgress, whose Show wraps the
 * work in a live display and gives it a Bar to drive.
 */
using Lumaris.Engine;
using Lumaris.Tools.Editor;
using Spectre.Console;

namespace Lumaris.App;

/// <summary>
/// "Lumaris.App autoplay ...": the automatic player on the terminal, without a window. The engine runs headless
/// with a data folder of its own (the player's data is never touched); a progress bar shows each stage's attempts.
/// </summary>
public static class AutoplayCli
{
    public static int Run(string[] args)
    {
        HeadlessEngine.Create(new EngineOptions { EchoConsole = false });
        var quiet = new QuietSink();
        Lumaris.Framework.FrameworkConsole.Sink = quiet;
        bool interactive = !Console.IsOutputRedirected && AnsiConsole.Profile.Capabilities.Interactive;
        var command = new AutoplayCommand(Console.Out, Console.Error, interactive ? new SpectreProgress() : null);
        int code = command.Run(args);
        // Written to standard error to keep it out of the command's own output; the exit code
        // stays as the command set it.
        if (quiet.Errors > 0) Console.Error.WriteLine($"autoplay: {quiet.Errors} rules-engine errors were logged during the run (first: {quiet.First})");
        return code;
    }

    private sealed class SpectreProgress : IAutoplayProgress
    {
        public void Show(Action<IAutoplayBar> work) =>
            AnsiConsole.Progress()
                .AutoClear(false)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
                .Start(context => work(new Bar(context)));

        private sealed class Bar(ProgressContext context) : IAutoplayBar
        {
            private ProgressTask _task;

            /// <summary>
            /// The description is parsed as markup, so square brackets in a stage name must be
            /// escaped.
            /// </summary>
            public void Start(string stage, int attempts) => _task = context.AddTask(Markup.Escape(stage), maxValue: attempts);

            public void Update(int finished)
            {
                if (_task == null) return;
                // A negative count marks a failed stage: its task stops where it stands.
                if (finished < 0)
                {
                    _task.Description = _task.Description + " [red](failed)[/]";
                    _task.StopTask();
                }
                else _task.Value = finished;
            }
        }
    }

    private sealed class QuietSink : Lumaris.Framework.IConsoleSink
    {
        private int _errors;
        public int Errors => _errors;
        public string First { get; private set; }
        public void Info(string message) { }
        public void Warning(string message) { }

        public void Error(string message)
        {
            // The atomic increment keeps the count right across threads and lets only the caller
            // that gets 1 store its message.
            if (Interlocked.Increment(ref _errors) == 1) First = message;
        }
    }
}
