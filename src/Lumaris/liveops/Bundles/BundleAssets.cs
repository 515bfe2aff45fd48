/*
 * Turns reward keys and bundle ids into pictures and fills one reward row. Both list classes load
 * through Assets from the path in ModularBundleConstants.BUNDLE_THEMES_PATH, build an ordinal
 * dictionary from their plain list on first read and hand out that same dictionary afterwards.
 * BundleItemUI uses neither list: its caller passes in the sprite and the amount, and it finds its
 * own children by path.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;

namespace Lumaris.LiveOps;

/// <summary>The picture of one reward key.</summary>
public class BundleItemConfig
{
    public string type;
    public Sprite icon;
}

/// <summary>The pictures of the reward keys (resource "Bundles/bundleItemsList").</summary>
public class BundleItemList
{
    public List<BundleItemConfig> bundleItemList = new();

    /// <summary>
    /// Null until bundleItens is first read; entries added to bundleItemList after that do not
    /// reach the lookup.
    /// </summary>
    private Dictionary<string, BundleItemConfig> items;

    /// <summary>Reward key to picture record; an entry without a type is skipped, a repeated type keeps the later entry.</summary>
    public Dictionary<string, BundleItemConfig> bundleItens
    {
        get
        {
            if (items != null) return items;
            items = new Dictionary<string, BundleItemConfig>(StringComparer.Ordinal);
            foreach (BundleItemConfig item in bundleItemList ?? new List<BundleItemConfig>())
            {
                if (item == null || string.IsNullOrEmpty(item.type))
                {
                    QZDebug.LogError("Item does not have a valid id", source: nameof(BundleItemList));
                    continue;
                }

                items[item.type] = item;
            }

            return items;
        }
    }

    /// <summary>
    /// A null key is caught first because TryGetValue throws on one; an unknown key also gives
    /// null. Keys must match in case.
    /// </summary>
    public Sprite IconOf(string key) => key != null && bundleItens.TryGetValue(key, out BundleItemConfig item) ? item.icon : null;

    public static BundleItemList Load() => Assets.Load<BundleItemList>(ModularBundleConstants.BUNDLE_THEMES_PATH + "/" + ModularBundleConstants.BUNDLE_ITEMS_LIST);
}

/// <summary>The map button's picture for one bundle id.</summary>
public class BundleThemeConfig
{
    public const string DEFAULT_BUNDLE_ID = "defaultBundle";

    /// <summary>
    /// A record created without an id keeps this value, so it is filed under "defaultBundle"
    /// instead of being reported as invalid.
    /// </summary>
    public string bundleId = DEFAULT_BUNDLE_ID;
    public Sprite buttonIcon;
}

/// <summary>The map button's pictures by bundle id (resource "Bundles/bundleThemesList").</summary>
public class BundleThemesList
{
    public List<BundleThemeConfig> themesList = new();

    private Dictionary<string, BundleThemeConfig> map;

    public Dictionary<string, BundleThemeConfig> themes
    {
        get
        {
            if (map != null) return map;
            map = new Dictionary<string, BundleThemeConfig>(StringComparer.Ordinal);
            foreach (BundleThemeConfig theme in themesList ?? new List<BundleThemeConfig>())
            {
                if (theme == null || string.IsNullOrEmpty(theme.bundleId))
                {
                    QZDebug.LogError("Theme does not have a valid id", source: nameof(BundleThemesList));
                    continue;
                }

                // Assigning by index lets the later of two themes with one id win, where Add would
                // throw.
                map[theme.bundleId] = theme;
            }

            return map;
        }
    }

    public static BundleThemesList Load() => Assets.Load<BundleThemesList>(ModularBundleConstants.BUNDLE_THEMES_PATH + "/" + ModularBundleConstants.BUNDLE_THEMES_LIST);
}

/// <summary>One reward row: picture and amount.</summary>
public class BundleItemUI : Behaviour
{
    public string iconPath = "Icon";
    public string amountPath = "Amount";

    /// <summary>
    /// Searched anew on each read, so a changed iconPath works at once; null when the child is
    /// missing.
    /// </summary>
    public Image Icon => Transform.Find(iconPath)?.SceneObject.GetComponent<Image>();

    public Text AmountText => Transform.Find(amountPath)?.SceneObject.GetComponent<Text>();

    public void SetLayout(Sprite icon, string amount)
    {
        // A missing child is skipped, so the other half of the row is still filled.
        if (Icon != null) Icon.Sprite = icon;
        if (AmountText != null) AmountText.Value = amount;
    }
}
