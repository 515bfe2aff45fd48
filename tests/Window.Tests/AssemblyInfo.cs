using Xunit;

// The engine, the facade and the managers are process-wide; tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Window.Tests
{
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
