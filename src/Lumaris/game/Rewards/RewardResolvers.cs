using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Game;

/// <summary>Grants one reward type.</summary>
public interface IRewardTypeResolver
{
    /// <summary>May this type be granted now.</summary>
    bool IsUnlocked();

    /// <summary>The coin value of an amount that cannot be granted.</summary>
    int ConvertToCoins(double amount);

    /// <summary>Grants the amount, crediting the given source.</summary>
    bool Claim(double amount, string rewardSource);
}

public class CoinRewardTypeResolver : IRewardTypeResolver
{
    public bool IsUnlocked() => true;

    public int ConvertToCoins(double amount) => (int)amount;

    public bool Claim(double amount, string rewardSource)
    {
        PlayerStatus.IncrementSC(amount, rewardSource);
        return true;
    }
}

/// <summary>Lives are never granted by a reward pack.</summary>
public class LifeRewardTypeResolver : IRewardTypeResolver
{
    public bool IsUnlocked() => false;

    public int ConvertToCoins(double amount) => 0;

    public bool Claim(double amount, string rewardSource)
    {
        LivesManager.instance.IncreaseLives((int)amount, rewardSource, 0);
        return true;
    }
}

/// <summary>Infinite lives are not part of this game; never granted.</summary>
public class InfiniteLivesRewardTypeResolver : IRewardTypeResolver
{
    public bool IsUnlocked() => false;

    public int ConvertToCoins(double amount) => 0;

    public bool Claim(double amount, string rewardSource) => true;
}

public class PreGameBoosterRewardTypeResolver : IRewardTypeResolver
{
    private readonly BoosterInfo.PreGameBoosters booster;

    public PreGameBoosterRewardTypeResolver(BoosterInfo.PreGameBoosters booster) => this.booster = booster;

    public bool IsUnlocked() => !PlayerStatus.IsBoosterLocked(booster);

    public int ConvertToCoins(double amount) => 0;

    public bool Claim(double amount, string rewardSource)
    {
        PlayerStatus.SetPreGameBoosterAmount(booster, (int)(PlayerStatus.GetPreGameBoosterAmount(booster) + amount), rewardSource);
        return true;
    }
}

public class InGameBoosterRewardTypeResolver : IRewardTypeResolver
{
    private readonly BoosterInfo.InGameBoosters booster;

    public InGameBoosterRewardTypeResolver(BoosterInfo.InGameBoosters booster) => this.booster = booster;

    public bool IsUnlocked() => !PlayerStatus.IsBoosterLocked(booster);

    public int ConvertToCoins(double amount) => 0;

    public bool Claim(double amount, string rewardSource)
    {
        PlayerStatus.UpdateInGameBooster(booster, (int)amount, rewardSource);
        return true;
    }
}

/// <summary>Decides whether a reward pack can be granted and grants it whole through one resolver per reward type.</summary>
public static class RewardPackUtil
{
    private static Dictionary<RewardType, IRewardTypeResolver> resolvers;

    private static Dictionary<RewardType, IRewardTypeResolver> Resolvers => resolvers ??= BuildTable();

    private static Dictionary<RewardType, IRewardTypeResolver> BuildTable()
    {
        var coins = new CoinRewardTypeResolver();
        return new Dictionary<RewardType, IRewardTypeResolver>
        {
            [RewardType.COIN_SMALL] = coins,
            [RewardType.COIN_MEDIUM] = coins,
            [RewardType.COIN_BIG] = coins,
            [RewardType.LIFE] = new LifeRewardTypeResolver(),
            [RewardType.INFINITE_LIVES_TIME] = new InfiniteLivesRewardTypeResolver(),
            [RewardType.PREGAME_MORE_MOVES] = new PreGameBoosterRewardTypeResolver(BoosterInfo.PreGameBoosters.MORE_MOVES),
            [RewardType.PREGAME_STRIPES_AND_BOMB] = new PreGameBoosterRewardTypeResolver(BoosterInfo.PreGameBoosters.LINE_AREA),
            [RewardType.PREGAME_RAINBOW] = new PreGameBoosterRewardTypeResolver(BoosterInfo.PreGameBoosters.RAINBOW),
            [RewardType.INGAME_RAINBOW] = new InGameBoosterRewardTypeResolver(BoosterInfo.InGameBoosters.RAINBOW),
            [RewardType.INGAME_POPSICLE] = new InGameBoosterRewardTypeResolver(BoosterInfo.InGameBoosters.POPSICLE),
            [RewardType.INGAME_STRIPED_POPSICLE] = new InGameBoosterRewardTypeResolver(BoosterInfo.InGameBoosters.POPSICLE_LINE),
            [RewardType.PREGAME_DOUBLE_LINE] = new PreGameBoosterRewardTypeResolver(BoosterInfo.PreGameBoosters.DOUBLE_LINE),
            [RewardType.PREGAME_DOUBLE_AREA] = new PreGameBoosterRewardTypeResolver(BoosterInfo.PreGameBoosters.DOUBLE_AREA),
            [RewardType.PREGAME_RAINBOW_AREA] = new PreGameBoosterRewardTypeResolver(BoosterInfo.PreGameBoosters.RAINBOW_AREA),
        };
    }

    public static IRewardTypeResolver GetRewardTypeResolver(RewardType type)
    {
        if (Resolvers.TryGetValue(type, out IRewardTypeResolver resolver))
        {
            return resolver;
        }

        QZDebug.LogError($"RewardUtil: missing RewardTypeResolver for reward type {type}", source: nameof(RewardPackUtil));
        return null;
    }

    public static bool IsRewardTypeUnlocked(RewardType type) => GetRewardTypeResolver(type)?.IsUnlocked() ?? false;

    public static bool IsRewardItemUnlocked(RewardItem item) => item != null && IsRewardTypeUnlocked(item.type);

    /// <summary>True when every type of the pack can be granted now; an empty pack is unlocked, no pack is not.</summary>
    public static bool IsRewardPackUnlocked(RewardPack pack) =>
        pack != null && pack.GetItensDictionary().Keys.All(IsRewardTypeUnlocked);

    /// <summary>Grants the pack whole, or nothing when any of its types is locked.</summary>
    public static bool ClaimRewardPack(RewardPack pack, string rewardSource)
    {
        if (!IsRewardPackUnlocked(pack))
        {
            return false;
        }

        foreach (RewardItem item in pack.GetItensDictionary().Values)
        {
            GetRewardTypeResolver(item.type).Claim(item.amount, rewardSource);
        }

        return true;
    }

    /// <summary>A new pack without id: unlocked types as they are, locked types turned into coins on a COIN_SMALL item.</summary>
    public static RewardPack ConvertToUnlockedRewardPack(RewardPack pack)
    {
        var result = new RewardPack();
        int coins = 0;
        foreach (RewardItem item in pack?.GetItensDictionary().Values ?? Enumerable.Empty<RewardItem>())
        {
            IRewardTypeResolver resolver = GetRewardTypeResolver(item.type);
            if (resolver == null)
            {
                continue;
            }

            if (resolver.IsUnlocked())
            {
                result.itens.Add(new RewardItem(item.type, item.amount));
            }
            else
            {
                coins += resolver.ConvertToCoins(item.amount);
            }
        }

        RewardItem small = result.itens.FirstOrDefault(i => i.type == RewardType.COIN_SMALL);
        if (small != null)
        {
            small.amount += coins;
        }
        else
        {
            result.itens.Add(new RewardItem(RewardType.COIN_SMALL, coins));
        }

        return result;
    }
}

/// <summary>
/// Weighted draw of an option. It seeds a generator of its own from the local clock's ticks, so two draws in one
/// tick agree and the rules engine's generator is left alone.
/// </summary>
public static class GachaUtil
{
    /// <summary>The clock the seed comes from (local time); replaced in tests.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public static GachaOption DrawItem(List<GachaOption> options)
    {
        List<GachaOption> kept = options?.Where(o => o != null && o.weight > 0).ToList() ?? new List<GachaOption>();
        if (kept.Count == 0)
        {
            return null;
        }

        long total = kept.Sum(o => (long)o.weight);
        var random = new Random(unchecked((int)Now().Ticks));
        long r = (long)(random.NextDouble() * total);
        foreach (GachaOption option in kept)
        {
            if (option.weight > r)
            {
                return option;
            }

            r -= option.weight;
        }

        return kept[^1];
    }
}
