using Lumaris.Engine;
using Lumaris.Engine.Skeletal;
using Lumaris.Engine.UI;

namespace Lumaris.Town;

/// <summary>A narrative character as a story package ships it.</summary>
public sealed class NarrativeCharacter
{
    /// <summary>Translation key of the name shown in the say dialog's name box.</summary>
    public string nameText;

    /// <summary>Colour of the name as "#RRGGBB".</summary>
    public string nameColor = "#FFFFFF";

    /// <summary>Which way the portrait pictures face.</summary>
    public StagePosition portraitsFace = StagePosition.Left;

    /// <summary>The character's portraits by name.</summary>
    public List<CharacterPortrait> portraits = new List<CharacterPortrait>();

    public CharacterPortrait GetPortrait(string portraitName) => portraits.FirstOrDefault(p => p.name == portraitName);

    /// <summary>The rig of the character's skeletal portrait (its part pictures are map art names), or none.</summary>
    public SkeletonData skeleton;

    /// <summary>Canvas units per skeleton unit of the skeletal portrait.</summary>
    public float skeletonScale = 1f;
}

/// <summary>One portrait: its name in say and portrait commands and the picture's asset path.</summary>
public sealed class CharacterPortrait
{
    public string name;

    public string sprite;
}

public sealed class CharacterEntry
{
    public string key;

    public NarrativeCharacter character;
}

/// <summary>The characters a story package brings.</summary>
public sealed class CharacterPoolConfig
{
    public List<CharacterEntry> Entries = new List<CharacterEntry>();
}

/// <summary>
/// The narrative characters of every story package assembled into the story, by key; a later package replaces a
/// character of the same key. The live character objects are the narrative player's.
/// </summary>
public static class CharacterPool
{
    private static Dictionary<string, NarrativeCharacter> characterTemplates = new Dictionary<string, NarrativeCharacter>(StringComparer.Ordinal);
    private static Dictionary<NarrativeCharacter, LiveCharacter> characterInstances = new Dictionary<NarrativeCharacter, LiveCharacter>(ReferenceEqualityComparer.Instance);

    static CharacterPool()
    {
        EngineHost.AfterReset += () =>
        {
            characterTemplates = new Dictionary<string, NarrativeCharacter>(StringComparer.Ordinal);
            characterInstances = new Dictionary<NarrativeCharacter, LiveCharacter>(ReferenceEqualityComparer.Instance);
        };
    }

    public static bool HasCharacter(string key) => key != null && characterTemplates.ContainsKey(key);

    /// <summary>The template of the key, or null.</summary>
    public static NarrativeCharacter GetCharacterTemplate(string key) => GetCharacter(key);

    public static IReadOnlyCollection<NarrativeCharacter> GetCharacterTemplates() => characterTemplates.Values;

    /// <summary>The live character of the key (one per template while narratives run), or null for an unknown key.</summary>
    public static LiveCharacter GetCharacterInstance(string key)
    {
        NarrativeCharacter template = GetCharacter(key);
        LiveCharacter live = GetCharacterInstance(template);
        if (live != null && live.Key == null) live.Key = key;
        return live;
    }

    /// <summary>The live instance of the template, made on first use and again after it was destroyed.</summary>
    public static LiveCharacter GetCharacterInstance(NarrativeCharacter template)
    {
        if (template == null) return null;
        if (!characterInstances.TryGetValue(template, out LiveCharacter live) || live.IsDestroyed)
        {
            live = new LiveCharacter(template, characterTemplates.FirstOrDefault(p => ReferenceEquals(p.Value, template)).Key);
            characterInstances[template] = live;
        }

        return live;
    }

    /// <summary>Destroys every live character (a narrative ended); the next use makes new ones.</summary>
    public static void DestroyInstances()
    {
        foreach (LiveCharacter live in characterInstances.Values) live.Destroy();
        characterInstances.Clear();
    }

    public static void AddConfig(CharacterPoolConfig config)
    {
        if (config?.Entries == null)
        {
            return;
        }

        foreach (CharacterEntry entry in config.Entries)
        {
            if (!string.IsNullOrEmpty(entry?.key) && entry.character != null)
            {
                characterTemplates[entry.key] = entry.character;
            }
        }
    }

    /// <summary>The character of the key, or null.</summary>
    public static NarrativeCharacter GetCharacter(string key) =>
        key != null && characterTemplates.TryGetValue(key, out NarrativeCharacter c) ? c : null;

    public static IReadOnlyCollection<string> Keys => characterTemplates.Keys;

    public static void Clear()
    {
        characterTemplates.Clear();
        DestroyInstances();
    }
}

/// <summary>A character while narratives use it: which portrait it shows, where on the stage, dimmed or not.</summary>
public sealed class LiveCharacter
{
    public LiveCharacter(NarrativeCharacter template, string key)
    {
        Template = template;
        Key = key;
    }

    public NarrativeCharacter Template { get; }

    public string Key { get; internal set; }

    /// <summary>Set by each say or portrait command before the character is used.</summary>
    public PortraitType portraitType = PortraitType.Sprite;

    /// <summary>The portrait now shown on the stage (null when off stage).</summary>
    public CharacterPortrait CurrentPortrait { get; set; }

    public bool OnStage { get; set; }

    /// <summary>The stage position the portrait stands at (meaningful while on stage).</summary>
    public StagePosition Position { get; set; }

    public bool Dimmed { get; set; }

    /// <summary>The live skeletal portrait on the stage (null when none is shown).</summary>
    public SceneObject PortraitObject { get; set; }

    /// <summary>The skeletal view of the portrait: set by the stage, kept after the portrait is hidden until another replaces it.</summary>
    public SkeletonGraphic SkeletonGraphic { get; set; }

    /// <summary>The animation the skeletal portrait plays.</summary>
    public string SkeletalAnimation { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The translated name (its key when there is no translation).</summary>
    public string DisplayName => string.IsNullOrEmpty(Template.nameText) ? (Key ?? "") : Lumaris.Presentation.LocalizationSystem.Get(Template.nameText, Template.nameText);

    internal void Destroy()
    {
        IsDestroyed = true;
        OnStage = false;
        CurrentPortrait = null;
        PortraitObject = null;
        SkeletonGraphic = null;
    }
}
