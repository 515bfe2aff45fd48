namespace Lumaris.Services.RemoteConfig;

/// <summary>Remote configuration: text by key, the remote value merged over the packaged default, and typed reads.</summary>
public interface IRemoteConfig
{
    event EventHandler FinishedInitialization;
    T GetValue<T>(string key);
    string GetValue(string key);
    string GetRemoteValue(string key);
}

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
