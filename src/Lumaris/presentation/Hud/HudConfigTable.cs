namespace Lumaris.Presentation;

/// <summary>
/// The HUD's element configurations with their groups, and the resolution of a HUD state (a list of
/// group names and element ids) into the set of element ids it shows.
/// </summary>
public sealed class HudConfigTable
{
    public const string DuplicatedIdError = "HUDController: duplicated config id!";

    private readonly Dictionary<string, HUDElementConfig> _elementConfigs = new Dictionary<string, HUDElementConfig>();
    private readonly Dictionary<string, List<string>> _groupToElementsDictionary = new Dictionary<string, List<string>>();
    private readonly Dictionary<string, string> _elementToGroupDictionary = new Dictionary<string, string>();

    /// <summary>Registers a config; a duplicate id reports <see cref="DuplicatedIdError"/> and the newer config wins.</summary>
    public void LoadConfig(HUDElementConfig config, Action<string> error)
    {
        if (config == null || string.IsNullOrEmpty(config.id)) return;
        if (_elementConfigs.ContainsKey(config.id))
        {
            error?.Invoke(DuplicatedIdError);
            if (_elementToGroupDictionary.TryGetValue(config.id, out string oldGroup) &&
                _groupToElementsDictionary.TryGetValue(oldGroup, out List<string> oldList))
                oldList.Remove(config.id);
        }
        _elementConfigs[config.id] = config;
        string group = config.hudGroup ?? string.Empty;
        _elementToGroupDictionary[config.id] = group;
        if (!_groupToElementsDictionary.TryGetValue(group, out List<string> ids))
        {
            ids = new List<string>();
            _groupToElementsDictionary.Add(group, ids);
        }
        if (!ids.Contains(config.id)) ids.Add(config.id);
    }

    public HUDElementConfig GetConfig(string id) =>
        id != null && _elementConfigs.TryGetValue(id, out HUDElementConfig c) ? c : null;

    public bool HasGroup(string group) => group != null && _groupToElementsDictionary.ContainsKey(group);

    /// <summary>Element ids of a group (empty for an unknown group).</summary>
    public IReadOnlyList<string> GetGroup(string group) =>
        group != null && _groupToElementsDictionary.TryGetValue(group, out List<string> ids) ? ids : Array.Empty<string>();

    public string GetGroupOf(string id) =>
        id != null && _elementToGroupDictionary.TryGetValue(id, out string g) ? g : null;

    /// <summary>
    /// Fills <paramref name="into"/> with the ids a state shows: every id of each named group, and each
    /// entry that is itself an element id with a config (an entry may be both).
    /// </summary>
    public void Resolve(IReadOnlyList<string> hudState, HashSet<string> into)
    {
        into.Clear();
        if (hudState == null) return;
        for (int i = 0; i < hudState.Count; i++)
        {
            string entry = hudState[i];
            if (entry == null) continue;
            if (_groupToElementsDictionary.TryGetValue(entry, out List<string> ids))
                foreach (string id in ids) into.Add(id);
            if (_elementConfigs.ContainsKey(entry)) into.Add(entry);
        }
    }
}
