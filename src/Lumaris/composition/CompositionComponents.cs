using System.Runtime.CompilerServices;
using Lumaris.Engine;

namespace Lumaris.Composition;

/// <summary>Allows the composition place's own components (the map scene's root) in template data.</summary>
public static class CompositionComponents
{
#pragma warning disable CA2255 // templates may name these components as soon as the library is used
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize() => Register();

    public static void Register() => ComponentTypes.Register<MapPlaceholderScene>();
}
