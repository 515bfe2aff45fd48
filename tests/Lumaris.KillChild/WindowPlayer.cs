using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;

namespace Lumaris.KillChild;

/// <summary>
/// The window app under the kill test: the game in its real window (the window backend, its renderer and the
/// host set-ups the app applies), started through the game's own start-up, then played a frame at a time with the
/// same steps and the same BEGIN / LOADED / END lines as the headless child. A step posted in one frame runs at
/// the start of the next and is committed at that frame's end; the frame after, once the preferences are on
/// disk, its END is printed. SIGTERM closes the window as the window manager does.
/// </summary>
internal static class WindowPlayer
{
    private const string BOOT_SCENE = "KillBoot";

    public static int Run(string dataDir, Random random)
    {
        var options = new WindowHostOptions { Title = "Lumaris kill test" };
        options.Engine.DataDir = dataDir;
        options.Engine.EchoConsole = false;
        using var host = new WindowHost(options);
        HostSetups.Apply(host);
        Program.PastTheTutorial();
        var startup = new LumarisGameStartup();
        startup.Register();
        Scenes.Register(BOOT_SCENE, 50, _ =>
        {
            var player = new SceneObject("KillPlayer");
            SceneObject.KeepAcrossLoads(player);
            player.AddComponent(new Player(startup.FirstScene, random));
        });
        if (!Scenes.Load(BOOT_SCENE)) return 3;
        host.Run();
        Console.WriteLine("QUIT");
        return 0;
    }

    private sealed class Player : Behaviour
    {
        private readonly string firstScene;
        private readonly Random random;
        private readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();
        private IEnumerator<(Func<State> expected, Action step)> steps;
        private bool started, loaded;
        private int waitFrames;

        public Player(string firstScene, Random random)
        {
            this.firstScene = firstScene;
            this.random = random;
        }

        protected override void OnUpdate()
        {
            if (!started)
            {
                started = true;
                Scenes.Load(firstScene);
                return;
            }

            if (!loaded)
            {
                Boot();
                return;
            }

            if (waitFrames > 0 && --waitFrames > 0) return;
            if (waitFrames == 0 && steps != null && steps.Current.step != null)
            {
                // The step ran at the start of the last frame and that frame's end committed it.
                Prefs.Flush();
                Console.WriteLine("END " + State.Read());
            }

            if (steps == null || !steps.MoveNext())
            {
                steps = Program.Steps(random).GetEnumerator();
                steps.MoveNext();
            }

            Console.WriteLine("BEGIN " + steps.Current.expected());
            MainThread.Post(steps.Current.step);
            waitFrames = 2;
        }

        private string lastScene;

        private void Boot()
        {
            if (Scenes.ActiveName != lastScene)
            {
                lastScene = Scenes.ActiveName;
                Console.WriteLine("SCENE " + lastScene + " " + wall.Elapsed.TotalSeconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
            }

            if (Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && Lumaris.Town.Map.Instance is { IsReady: true })
            {
                loaded = true;
                Console.WriteLine("LOADED " + State.Read());
                waitFrames = 1;
                return;
            }

            // The home screen's Play, once it is ready, leads to the map.
            if (Lumaris.Town.HomeFlowController.instance is { AnimationsStarted: true } home && home.playButton.IsInteractable) home.Play();
            if (wall.Elapsed.TotalSeconds > 60)
            {
                Console.WriteLine("STUCK " + Scenes.ActiveName);
                Device.Quit();
            }
        }
    }
}
