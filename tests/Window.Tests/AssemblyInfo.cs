using Xunit;

// Window scenarios run in child processes, each on a display of its own (Harness/VirtualDisplay.cs), so the test
// classes run side by side; the one class that opens a window in this process runs alone (WindowHostTests).
// How many at once: xunit.runner.json.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Window.Tests
{
    /// <summary>Tests that open the game's window in the test process itself: one at a time, after the others.</summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class InProcessWindow
    {
        public const string Name = "in-process window";
    }

    /// <summary>
    /// Narratives on the town map show on screen and wait for the player's taps. Tests that are not about them run
    /// them headless, to their end at once; the narrative tests switch the screen on for themselves. A new player's
    /// tutorial leaves them on the map (its HUD opened) instead of starting the first level; the tests of the
    /// tutorial's end switch the level start on for themselves.
    /// </summary>
    internal static class NarrativesHeadlessByDefault
    {
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Init()
        {
            Lumaris.Town.MapNarrativeHost.ShowOnScreen = false;
            Lumaris.Composition.MapPlaceholderScene.TutorialStartsFirstLevel = false;
        }
    }
}
