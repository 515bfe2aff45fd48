/*
 * Lets the remote-configuration module use a value source: it subscribes to OnCompleteFetch before
 * calling Initialize, and checks HasKeyValue before reading text.
 */
namespace Lumaris.Services.RemoteConfig;

/// <summary>One source of remote values.</summary>
public interface IRemoteConfigSystem
{
    event EventHandler OnCompleteFetch;
    void Initialize();
    void LoadAndSetRemoteConfigDefaultValues();
    void Fetch();
    void ApplyFetchedData();
    void SetDeveloperMode();
    bool HasKeyValue(string key);
    string GetStringValue(string key);
    bool GetBooleanValue(string key);
    double GetDoubleValue(string key);
}
