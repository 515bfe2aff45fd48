namespace Lumaris.Presentation;

/// <summary>Base of every event carried by the event bus. Event types derive from it and add their payload.</summary>
public abstract class QZEvent
{
}
