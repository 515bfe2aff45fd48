namespace Lumaris.Engine;

/// <summary>
/// The game's entry point. The executable finds the one implementation in the game's assemblies,
/// calls <see cref="Register"/> once the engine is up (scenes, component types, asset loaders), then
/// loads <see cref="FirstScene"/>.
/// </summary>
public interface IGameStartup
{
    void Register();

    /// <summary>Name of the scene the game starts on.</summary>
    string FirstScene { get; }
}
