/*
 * Turns each engine callback into one string, the tag plus a suffix such as ".created" or
 * ".pause:True", so tests can compare a whole call order as a list.
 */
using Lumaris.Engine;

namespace Engine.Tests;

/// <summary>A behaviour that writes every callback it gets to a shared log.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Must be set before the component is added to catch its creation callbacks; while null,
    /// entries are dropped.
    /// </summary>
    public List<string> Log;
    public string Tag = "R";

    protected override void OnCreated() => Log?.Add(Tag + ".created");
    protected override void OnEnabled() => Log?.Add(Tag + ".enabled");
    protected override void OnStart() => Log?.Add(Tag + ".start");
    protected override void OnUpdate() => Log?.Add(Tag + ".update");
    protected override void OnLateUpdate() => Log?.Add(Tag + ".late");
    protected override void OnDisabled() => Log?.Add(Tag + ".disabled");
    protected override void OnDestroyed() => Log?.Add(Tag + ".destroyed");
    protected override void OnPause(bool paused) => Log?.Add(Tag + ".pause:" + paused);
    protected override void OnFocus(bool focused) => Log?.Add(Tag + ".focus:" + focused);
    protected override void OnQuit() => Log?.Add(Tag + ".quit");
}
