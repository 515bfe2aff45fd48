using Lumaris.Engine;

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

    static CharacterPool()
    {
        EngineHost.AfterReset += () => characterTemplates = new Dictionary<string, NarrativeCharacter>(StringComparer.Ordinal);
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

    public static void Clear() => characterTemplates.Clear();
}
