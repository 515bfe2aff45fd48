/*
 * Keeps the loaded skin groups, the list of active ones and one merged skin that the static
 * getters read. The first use of instance creates the manager, makes Default active, loads the
 * packaged configurations and merges once. Loading a configuration adds its entries to its group
 * but does not touch the merged skin; activating or deactivating a group rebuilds it and then
 * raises the change event. A configuration loaded later into an active group therefore shows up
 * only after the next activation or deactivation.
 */
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// Skin groups loaded from the "Skins/" configurations, the set of active groups and the merged active
/// skin that skinnable parts read: for every id the entry of highest priority among the active groups
/// (among equal priorities, the group later in the active order). "Default" is active from the start.
/// </summary>
public sealed class SkinManager
{
    public const string SKINS_PATH = "Skins/";
    public const string DEFAULT_GROUP = "Default";

    private static SkinManager _instance;

    private readonly Dictionary<string, Skin> _skinGroups = new Dictionary<string, Skin>(StringComparer.Ordinal);

    // Insertion order, except that a group added after removals takes the place of the most recently removed one.
    private readonly List<string> _activeSkinGroups = new List<string>();
    /// <summary>
    /// Indexes of the null entries in _activeSkinGroups, last freed on top. The two must change
    /// together: a slot is nulled and pushed, or popped and filled.
    /// </summary>
    private readonly Stack<int> freedSlots = new Stack<int>();
    private readonly Skin _activeSkin = new Skin();

    private static event Action activeSkinGroupsChanged;

    public static SkinManager instance => _instance ??= new SkinManager(true);

    /// <summary>Raised after every change of the active groups.</summary>
    public static event Action OnActiveSkinGroupsChanged
    {
        add => activeSkinGroupsChanged += value;
        remove => activeSkinGroupsChanged -= value;
    }

    /// <summary>A manager without packaged skins (tests build theirs by hand).</summary>
    internal static SkinManager CreateEmpty() => _instance = new SkinManager(false);

    private SkinManager(bool loadPackaged)
    {
        // Default goes in before its entries are loaded; if no configuration supplies that group,
        // the rebuild below logs an error and the merged skin stays empty.
        AddActive(DEFAULT_GROUP);
        if (loadPackaged)
        {
            foreach (SkinConfig config in LoadPackagedConfigs()) LoadSkinConfig(config);
        }
        Rebuild(true);
    }

    public IReadOnlyList<string> ActiveGroups
    {
        get
        {
            var list = new List<string>();
            foreach (string g in _activeSkinGroups)
            {
                if (g != null) list.Add(g);
            }
            return list;
        }
    }

    public bool IsLoaded(string skinGroup) => skinGroup != null && _skinGroups.ContainsKey(skinGroup);

    /// <summary>
    /// The null check matters because freed slots hold null: Contains(null) would be true after a
    /// deactivation.
    /// </summary>
    public bool IsActive(string skinGroup) => skinGroup != null && _activeSkinGroups.Contains(skinGroup);

    public void LoadSkinConfig(SkinConfig skinConfig)
    {
        if (skinConfig == null)
        {
            QZDebug.LogError("SkinManager: null skinConfig found (" + "null" + ")");
            return;
        }
        if (!skinConfig.Validate(out string error))
        {
            QZDebug.LogError("SkinManager: SkinConfig validation error " + skinConfig.name + ": " + error);
            return;
        }
        if (string.IsNullOrEmpty(skinConfig.skinGroup))
        {
            QZDebug.LogError("SkinManager: SkinConfig validation error " + skinConfig.name + ": missing skinGroup");
            return;
        }
        skinConfig.InitPriorities();
        if (!_skinGroups.TryGetValue(skinConfig.skinGroup, out Skin group))
        {
            group = new Skin();
            _skinGroups[skinConfig.skinGroup] = group;
        }
        MergeLoaded(group.textSkins, skinConfig.textSkins);
        MergeLoaded(group.imageSkins, skinConfig.imageSkins);
        MergeLoaded(group.templateSkins, skinConfig.templateSkins);
        MergeLoaded(group.layoutSkins, skinConfig.layoutSkins);
        MergeLoaded(group.rawImageSkins, skinConfig.rawImageSkins);
        MergeLoaded(group.AudioSkins, skinConfig.AudioSkins);
        MergeLoaded(group.TextEffects, skinConfig.TextEffects);
    }

    /// <summary>
    /// Removes the whole group by name, including entries merged in from other configurations. An
    /// active group is refused, so Rebuild can count on finding the groups that were activated.
    /// </summary>
    public void UnloadSkinConfig(SkinConfig skinConfig)
    {
        if (skinConfig?.skinGroup == null || !_skinGroups.ContainsKey(skinConfig.skinGroup)) return;
        if (IsActive(skinConfig.skinGroup))
        {
            QZDebug.LogWarning("Cant unload active skin config!");
            return;
        }
        _skinGroups.Remove(skinConfig.skinGroup);
    }

    /// <summary>
    /// A group that is already active keeps its place, yet the merge and the event still run, so
    /// calling this again after LoadSkinConfig brings the new entries into view.
    /// </summary>
    public void ActivateSkinGroup(string skinGroup)
    {
        if (!IsLoaded(skinGroup))
        {
            QZDebug.LogError("[SkinManager]: Trying to activate invalid skinGroup");
            return;
        }
        if (!IsActive(skinGroup)) AddActive(skinGroup);
        // No clearing is needed: activation only adds candidates, and going through the groups
        // again in order settles ties afresh.
        Rebuild(false);
        RaiseChanged();
    }

    public void DeactivateSkinGroup(string skinGroup)
    {
        if (!IsLoaded(skinGroup))
        {
            QZDebug.LogError("SkinManager: Trying to deactivate invalid skinGroup");
            return;
        }
        int slot = _activeSkinGroups.IndexOf(skinGroup);
        if (slot >= 0)
        {
            // The slot is set to null rather than removed, since removal would shift later groups
            // and make the indexes in freedSlots wrong.
            _activeSkinGroups[slot] = null;
            freedSlots.Push(slot);
        }
        // Merged entries do not record their group, so the maps are emptied first. Otherwise a
        // removed group's entry of priority 5 would stay in front of Default's 1, as 1 >= 5 fails.
        Rebuild(true);
        RaiseChanged();
    }

    public static ImageSkin GetImageSkin(string id) => Find(instance._activeSkin.imageSkins, id);

    public static TextSkin GetTextSkin(string id) => Find(instance._activeSkin.textSkins, id);

    public static TemplateSkin GetTemplateSkin(string id) => Find(instance._activeSkin.templateSkins, id);

    public static LayoutSkin GetLayoutSkin(string id) => Find(instance._activeSkin.layoutSkins, id);

    public static RawImageSkin GetRawImageSkin(string id) => Find(instance._activeSkin.rawImageSkins, id);

    public static AudioSkin GetAudioSkin(string id) => Find(instance._activeSkin.AudioSkins, id);

    public static TextEffectSkin GetTextEffectSkin(string id) => Find(instance._activeSkin.TextEffects, id);

    /// <summary>Forgets the manager and every handler (tests, engine reset).</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        activeSkinGroupsChanged = null;
    }

    private static T Find<T>(Dictionary<string, T> map, string id) where T : class =>
        id != null && map.TryGetValue(id, out T entry) ? entry : null;

    /// <summary>
    /// From [Default, A, B], deactivating A then B frees slots 1 and 2. Activating C takes slot 2
    /// and then D slot 1, giving [Default, D, C], so C wins ties against D although D came later.
    /// </summary>
    private void AddActive(string group)
    {
        if (freedSlots.Count > 0) _activeSkinGroups[freedSlots.Pop()] = group;
        else _activeSkinGroups.Add(group);
    }

    private void Rebuild(bool discard)
    {
        if (discard) _activeSkin.Clear();
        foreach (string groupName in _activeSkinGroups)
        {
            if (groupName == null) continue;
            if (!_skinGroups.TryGetValue(groupName, out Skin group))
            {
                QZDebug.LogError("SkinManager: Trying to activate an invalid skingroup: " + groupName);
                continue;
            }
            MergeActive(_activeSkin.textSkins, group.textSkins);
            MergeActive(_activeSkin.imageSkins, group.imageSkins);
            MergeActive(_activeSkin.templateSkins, group.templateSkins);
            MergeActive(_activeSkin.layoutSkins, group.layoutSkins);
            MergeActive(_activeSkin.rawImageSkins, group.rawImageSkins);
            MergeActive(_activeSkin.AudioSkins, group.AudioSkins);
            MergeActive(_activeSkin.TextEffects, group.TextEffects);
        }
    }

    /// <summary>
    /// Keeps one entry per id within a group. With a stored priority of 3, a new 3 replaces it and
    /// a new 2 is dropped; the warning is logged in both cases. Entries with a null id are skipped.
    /// </summary>
    private static void MergeLoaded<T>(Dictionary<string, T> map, List<T> entries) where T : BaseSkin
    {
        if (entries == null) return;
        foreach (T e in entries)
        {
            if (e?.skinnableId == null) continue;
            if (!map.TryGetValue(e.skinnableId, out T stored))
            {
                map[e.skinnableId] = e;
                continue;
            }
            QZDebug.LogWarning("SkinManager: two or more entries have the same id: " + e.skinnableId + ", selecting the one with higher priority");
            if (e.priority >= stored.priority) map[e.skinnableId] = e;
        }
    }

    private static void MergeActive<T>(Dictionary<string, T> merged, Dictionary<string, T> group) where T : BaseSkin
    {
        foreach (KeyValuePair<string, T> kv in group)
        {
            // Using >= rather than > is what lets the later group win a tie.
            if (!merged.TryGetValue(kv.Key, out T current) || kv.Value.priority >= current.priority) merged[kv.Key] = kv.Value;
        }
    }

    /// <summary>
    /// Called after the rebuild, so handlers read the new skin. Delegates are immutable, so a
    /// handler that unsubscribes during the call does not affect the current round.
    /// </summary>
    private static void RaiseChanged()
    {
        Action handlers = activeSkinGroupsChanged;
        handlers?.Invoke();
    }

    /// <summary>
    /// An iterator: each asset is loaded only as the constructor's loop asks for it, and a missing
    /// folder gives an empty sequence.
    /// </summary>
    private static IEnumerable<SkinConfig> LoadPackagedConfigs()
    {
        string folder = SKINS_PATH.TrimEnd('/');
        string dir = Path.Combine(Assets.Root, folder);
        if (!Directory.Exists(dir)) yield break;
        var paths = new List<string>();
        foreach (string file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            // For example, Skins/summer/main.json under the root becomes Skins/summer/main, with
            // forward slashes on Windows too.
            string rel = Path.GetRelativePath(Assets.Root, file).Replace('\\', '/');
            paths.Add(rel.Substring(0, rel.Length - ".json".Length));
        }
        // Directory enumeration promises no order; sorting fixes the load order, which decides
        // ties between equal priorities within a group.
        paths.Sort(StringComparer.Ordinal);
        foreach (string p in paths)
        {
            SkinConfig c = Assets.Load<SkinConfig>(p);
            if (c == null)
            {
                QZDebug.LogError("SkinManager: null skinConfig found (" + p + ")");
                continue;
            }
            c.name ??= Path.GetFileName(p);
            yield return c;
        }
    }
}
