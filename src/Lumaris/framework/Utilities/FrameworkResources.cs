using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>The framework's access to configuration assets in the engine's resources root.</summary>
internal static class FrameworkResources
{
    public static T Load<T>(string path) where T : class => Assets.Load<T>(path);

    public static T[] LoadAll<T>(string folder) where T : class => Assets.LoadAll<T>(folder);
}
