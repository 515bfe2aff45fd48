using Lumaris.Fuzz.Targets;

namespace Lumaris.Fuzz;

/// <summary>Every loader of outside input the game has, one target each, in a fixed order.</summary>
public static class FuzzTargets
{
    public static IReadOnlyList<string> Names => All().Select(t => t.Name).ToList();

    /// <summary>New targets (each keeps its own state between <see cref="FuzzTarget.Prepare"/> and <see cref="FuzzTarget.Finish"/>).</summary>
    public static List<FuzzTarget> All() => new()
    {
        new StageTarget(),
        new TemplateTarget(),
        new TranslationsTarget(),
        new PreferencesTarget(),
        new RemoteValuesTarget(),
        new SaveArchiveTarget(),
        new StoryTarget(),
        StoryTarget.Missions(),
        new PackageMetadataTarget(),
        new PackageArchiveTarget(),
        new EventConfigTarget(),
        new BundleTriggersTarget(),
        new ServicesTarget(),
    };

    /// <summary>The target of that name, or null.</summary>
    public static FuzzTarget Named(string name) => All().FirstOrDefault(t => t.Name == name);
}
