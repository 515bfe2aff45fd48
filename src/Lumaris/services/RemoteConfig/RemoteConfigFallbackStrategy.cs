using System.Text.Json.Nodes;
using Lumaris.Services.Internal;

namespace Lumaris.Services.RemoteConfig;

/// <summary>
/// Merges a remote value over its packaged default: the remote value wins, and members that the
/// remote object lacks are filled in from the default object.
/// </summary>
public static class RemoteConfigFallbackStrategy
{
    public const string TYPE_MISMATCH_ERROR = "Type mismatch between remote ({0}) and default ({1}) values. Using default value.";

    /// <summary>The remote text completed by the default; null only when both texts are malformed.</summary>
    public static string Complement(string remoteValue, string defaultValue)
    {
        if (remoteValue == null) return defaultValue;
        if (remoteValue.Length == 0 || string.IsNullOrEmpty(defaultValue)) return remoteValue;

        bool defaultParsed = JsonScalarText.TryParse(defaultValue, out var defaultNode);
        bool remoteParsed = JsonScalarText.TryParse(remoteValue, out var remoteNode);

        if (!defaultParsed) return remoteParsed ? remoteValue : null;
        if (!remoteParsed) return defaultValue;
        if (remoteNode == null && defaultNode == null) return remoteValue;
        if (remoteNode != null && defaultNode != null) return JsonScalarText.Print(ComplementObjects(remoteNode, defaultNode));

        ThrowTypeMismatch(remoteValue, defaultValue);
        return defaultValue;
    }

    /// <summary>
    /// Fills the remote node from the default node, recursively through objects. Arrays and scalars
    /// are taken whole from the remote side; nodes of different kinds give the default.
    /// </summary>
    public static JsonNode ComplementObjects(JsonNode remoteJson, JsonNode defaultJson)
    {
        var remoteKind = JsonScalarText.KindOf(remoteJson);
        if (remoteKind != JsonScalarText.KindOf(defaultJson))
        {
            ThrowTypeMismatch(JsonScalarText.Print(remoteJson), JsonScalarText.Print(defaultJson));
            return defaultJson;
        }
        if (remoteKind != JsonKind.Object) return remoteJson;

        var remote = (JsonObject)remoteJson;
        foreach (var member in (JsonObject)defaultJson)
        {
            if (remote.TryGetPropertyValue(member.Key, out var remoteMember))
            {
                var merged = ComplementObjects(remoteMember, member.Value);
                if (!ReferenceEquals(merged, remoteMember)) remote[member.Key] = merged?.DeepClone();
            }
            else
            {
                remote[member.Key] = member.Value?.DeepClone();
            }
        }
        return remote;
    }

    /// <summary>Logs that the remote and default values are of different kinds (it throws nothing).</summary>
    public static void ThrowTypeMismatch(string remoteValue, string defaultValue)
    {
        ServiceLog.Error(null, string.Format(TYPE_MISMATCH_ERROR, remoteValue, defaultValue));
    }
}
