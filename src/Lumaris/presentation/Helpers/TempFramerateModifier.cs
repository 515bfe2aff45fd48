/*
 * Swaps the engine's target frame rate for a temporary one and later puts the previous one back.
 * SetFramerate and RestoreFramerate are meant to be called in pairs, sharing one remembered value.
 */
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Changes the target frame rate for a while (one modifier at a time) and puts it back.</summary>
public static class TempFramerateModifier
{
    public const string AlreadyActiveMessage = "TempFramerateModifier: Applying more than one framerate modifier at the same time!";
    public const string NotActiveMessage = "TempFramerateModifier: Trying to restore an inactive modifier!";

    private static int rememberedFramerate = -1;

    public static bool IsActive { get; private set; }

    public static void SetFramerate(int target)
    {
        PresentationLog.Assert(!IsActive, AlreadyActiveMessage);
        // Read before the next line overwrites it; swapped, the restore would only set the
        // temporary rate again.
        rememberedFramerate = GameTime.TargetFrameRate;
        GameTime.TargetFrameRate = target;
        IsActive = true;
    }

    public static void RestoreFramerate()
    {
        PresentationLog.Assert(IsActive, NotActiveMessage);
        GameTime.TargetFrameRate = rememberedFramerate;
        IsActive = false;
    }

    /// <summary>
    /// Forgets the modifier without touching GameTime.TargetFrameRate.
    /// </summary>
    internal static void Reset()
    {
        IsActive = false;
        rememberedFramerate = -1;
    }
}
