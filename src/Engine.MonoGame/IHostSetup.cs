namespace Lumaris.Engine.MonoGame;

/// <summary>
/// Wiring of a part of the window backend (renderers, input, audio) into a new host. The executable
/// creates every implementation in this assembly (parameterless constructor) in ordinal order of their
/// full names and calls <see cref="Setup"/> before the window opens.
/// </summary>
public interface IHostSetup
{
    void Setup(WindowHost host);
}

public static class HostSetups
{
    /// <summary>Runs every <see cref="IHostSetup"/> of this assembly on the host; returns how many ran.</summary>
    public static int Apply(WindowHost host)
    {
        var types = typeof(IHostSetup).Assembly.GetTypes()
            .Where(t => typeof(IHostSetup).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        int n = 0;
        foreach (var t in types)
        {
            ((IHostSetup)Activator.CreateInstance(t)).Setup(host);
            n++;
        }
        return n;
    }
}
