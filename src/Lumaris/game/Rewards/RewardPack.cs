/*
 * Holds the plain data of rewards and weighted draws, filled by constructors or from JSON. A pack
 * may list a type several times and contain null entries, so the code that checks, grants or
 * converts packs goes through GetItensDictionary and sees one total per type.
 */
namespace Lumaris.Game;

public enum RewardType
{
    COIN_SMALL = 0,
    COIN_MEDIUM = 1,
    COIN_BIG = 2,
    LIFE = 3,
    INFINITE_LIVES_TIME = 4,
    PREGAME_MORE_MOVES = 5,
    PREGAME_STRIPES_AND_BOMB = 6,
    PREGAME_RAINBOW = 7,
    INGAME_RAINBOW = 8,
    INGAME_POPSICLE = 9,
    INGAME_STRIPED_POPSICLE = 10,
    PREGAME_DOUBLE_LINE = 11,
    PREGAME_DOUBLE_AREA = 12,
    PREGAME_RAINBOW_AREA = 13,
}

public class RewardItem
{
    public RewardType type;
    public int amount;

    public RewardItem()
    {
    }

    public RewardItem(RewardType type, int amount)
    {
        this.type = type;
        this.amount = amount;
    }
}

/// <summary>A named bundle of rewards, granted whole or not at all. "itens" is the member's name in the JSON.</summary>
public class RewardPack
{
    public string rewardPackId;
    /// <summary>
    /// May become null when JSON says so; GetItensDictionary then treats the pack as empty.
    /// </summary>
    public List<RewardItem> itens = new();

    /// <summary>The per-type sums, in order of first appearance.</summary>
    public Dictionary<RewardType, RewardItem> GetItensDictionary()
    {
        var sums = new Dictionary<RewardType, RewardItem>();
        foreach (RewardItem item in itens ?? new List<RewardItem>())
        {
            if (item == null)
            {
                continue;
            }

            if (sums.TryGetValue(item.type, out RewardItem sum))
            {
                sum.amount += item.amount;
            }
            else
            {
                // A fresh item is stored so that later additions do not alter the pack's own
                // items. LIFE 1, COIN_SMALL 50, LIFE 2 gives LIFE 3 and COIN_SMALL 50, while the
                // list stays as it was.
                sums.Add(item.type, new RewardItem(item.type, item.amount));
            }
        }

        return sums;
    }
}

/// <summary>One weighted option of a draw.</summary>
public class GachaOption
{
    public string option;
    public int weight;

    public GachaOption()
    {
    }

    public GachaOption(string option, int weight)
    {
        this.option = option;
        this.weight = weight;
    }
}
