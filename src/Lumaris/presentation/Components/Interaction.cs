/*
 * Follows one finger or mouse press from start to release and reports it through callbacks. A
 * caller gets an Interaction, for touch from GetSingleTouchInteraction, and passes a host
 * behaviour to MonitorTouch, which runs a routine that updates the position once a frame. The
 * static flag singleInteractionInCourse is set while a press is watched and keeps a second touch
 * interaction from being handed out.
 */
using System.Collections;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Input;

namespace Lumaris.Presentation;

public enum InteractionType
{
    touch = 0,
    click = 1,
}

public delegate void InteractionCallback(Interaction interaction);

/// <summary>One tracked touch or mouse press, with its start, current position, duration and tap test.</summary>
public sealed class Interaction
{
    public Vector2 position;
    public Vector2 initialPosition;
    public float distance;
    public InteractionType type;
    public Touch touch;
    public float tapThreshold = 0.01f;
    private float _duration;

    public Interaction(Vector2 position, InteractionType type, Touch touch)
    {
        this.position = position;
        initialPosition = position;
        this.type = type;
        this.touch = touch;
    }

    public float duration => _duration;

    /// <summary>True while the press has moved less than <see cref="tapThreshold"/> of the screen size on both axes.</summary>
    public bool tap
    {
        get
        {
            // At least 1 avoids a division by zero. On a 1000 by 2000 screen the default threshold
            // allows less than 10 pixels across and 20 down.
            float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
            return Math.Abs(position.X - initialPosition.X) / w < tapThreshold && Math.Abs(position.Y - initialPosition.Y) / h < tapThreshold;
        }
    }

    public void MonitorTouch(Behaviour host, InteractionCallback moved, InteractionCallback ended)
    {
        QZInteractionLib.singleInteractionInCourse = true;
        host.StartRoutine(WatchInteraction(moved, ended));
    }

    private IEnumerator WatchInteraction(InteractionCallback moved, InteractionCallback ended)
    {
        if (type == InteractionType.touch)
        {
            // The start is taken again when the routine begins, so tap measures movement from here
            // and not from the constructor's position.
            if (InputState.TouchCount > 0) initialPosition = InputState.Touches[0].Position;
            while (InputState.TouchCount > 0)
            {
                position = InputState.Touches[0].Position;
                moved?.Invoke(this);
                // Waits one frame, then adds that frame's time, so a press seen in a single frame
                // still has a duration.
                yield return null;
                _duration += GameTime.DeltaTime;
            }
            // The flag is still set during this callback, so asking for a new touch interaction
            // inside it gives null; the mouse branch clears the flag first.
            ended?.Invoke(this);
            QZInteractionLib.singleInteractionInCourse = false;
        }
        else
        {
            initialPosition = InputState.MousePosition;
            while (InputState.GetMouseButton(0))
            {
                position = InputState.MousePosition;
                moved?.Invoke(this);
                yield return null;
                _duration += GameTime.DeltaTime;
            }
            QZInteractionLib.singleInteractionInCourse = false;
            ended?.Invoke(this);
        }
    }
}

public static class QZInteractionLib
{
    public static bool singleInteractionInCourse;

    /// <summary>A new touch interaction at the first finger, or none when no finger is down or one is already tracked.</summary>
    public static Interaction GetSingleTouchInteraction()
    {
        // Only MonitorTouch sets the flag, so until it is called this method can return several
        // interactions for the same finger.
        if (InputState.TouchCount == 0 || singleInteractionInCourse) return null;
        Touch t = InputState.Touches[0];
        return new Interaction(t.Position, InteractionType.touch, t);
    }
}
