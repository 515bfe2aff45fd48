/*
 * Holds credit amounts in a dictionary so that game code can run against known numbers, and routes
 * single-credit additions and subtractions through SetCredits, which alone changes a value after
 * construction and raises the change event.
 */
using Lumaris.Game;

namespace Window.Tests;

/// <summary>A wallet of a scenario's own, in memory: coins, shells and lives as given; only single-credit changes count.</summary>
internal sealed class ScenarioWallet : ICredits
{
    private readonly Dictionary<string, double> values;

    public ScenarioWallet(double coins, double shells, double lives)
    {
        values = new Dictionary<string, double>
        {
            { PlayerStatus.SC_CREDIT, coins }, { PlayerStatus.SHELLS_CREDIT, shells }, { PlayerStatus.LIVES_CREDIT, lives },
        };
    }

    public event Action<string> CreditChangedEvent;
    public void ForcePersist() { }
    public IEnumerable<string> CreditKeys => values.Keys;
    /// <summary>
    /// A name that was not stored reads as 0, so adding 3 to it stores 3.
    /// </summary>
    public double GetCreditValue(string name) => values.TryGetValue(name, out double v) ? v : 0;
    public void AddCredits(string name, double value, string placement) => SetCredits(name, GetCreditValue(name) + value, placement);
    public void AddCredits(IReadOnlyDictionary<string, double> credits, string placement) { }
    public void SubtractCredits(string name, double value, string placement) => SetCredits(name, GetCreditValue(name) - value, placement);
    public void SubtractCredits(IReadOnlyDictionary<string, double> credits, string placement) { }
    /// <summary>
    /// The value is stored before the event is raised, so a listener reading it back sees the new
    /// amount. Nothing clamps it: taking 7 from 5 lives stores -2.
    /// </summary>
    public void SetCredits(string name, double value, string placement) { values[name] = value; CreditChangedEvent?.Invoke(name); }
    public bool ExchangeCredits(IReadOnlyDictionary<string, double> a, IReadOnlyDictionary<string, double> b, string s) => false;
    public bool PlayerHasCredits(IReadOnlyDictionary<string, double> credits) => false;
}
