using System.Text.Json;
using System.Text.Json.Nodes;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>One packaged credit: its name, a kind the wallet does not read, and its default balance.</summary>
public class QZSerialCredit
{
    public string Name;
    public int Type;
    public double Value;

    public QZSerialCredit()
    {
    }

    public QZSerialCredit(string name, double value, int type = 0)
    {
        Name = name;
        Value = value;
        Type = type;
    }
}

/// <summary>A packaged credit configuration: the credit names that exist and their default balances.</summary>
public class QZCreditConfig
{
    public List<QZSerialCredit> credits = new();
}

/// <summary>A library entry kept for compatibility; not used by the wallet.</summary>
public class QZCreditConfigEntry
{
    public string key = "";
    public int val;
}

/// <summary>
/// Reads the shop library's configuration assets of the resource folder "QZShop". The folder holds credit
/// configurations (an object with "credits") and product catalogues (an object with "products"); each reader takes
/// the assets of its own kind.
/// </summary>
public static class ShopAssets
{
    public const string FOLDER = "QZShop";

    public static IReadOnlyList<QZCreditConfig> LoadCreditConfigs() => Load<QZCreditConfig>("credits");

    public static IReadOnlyList<QZProductConfig> LoadProductConfigs() => Load<QZProductConfig>("products");

    private static List<T> Load<T>(string member) where T : class
    {
        var result = new List<T>();
        foreach (TextAsset asset in Assets.LoadAll<TextAsset>(FOLDER))
        {
            try
            {
                if (JsonNode.Parse(asset.Text) is JsonObject obj && obj.ContainsKey(member))
                {
                    T config = JsonSerializer.Deserialize<T>(asset.Text, QZObjectSerializer.JsonOptions);
                    if (config != null)
                    {
                        result.Add(config);
                    }
                }
            }
            catch (JsonException e)
            {
                QZDebug.LogError("ShopAssets: " + asset.Name + " is not a shop configuration: " + e.Message, source: nameof(ShopAssets));
            }
        }

        return result;
    }
}
