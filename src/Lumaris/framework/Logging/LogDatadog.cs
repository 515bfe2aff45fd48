using System.Net;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lumaris.Framework;

/// <summary>
/// One record for the remote log intake: five text members as compact JSON. The pipeline hands records to
/// <see cref="RemoteLogSink"/>, which posts them in batches; the client token goes in the
/// <see cref="TOKEN_HEADER"/> header, never in the address.
/// </summary>
public class LogDatadog
{
    public const string DATADOG_LOG_TEMPLATE = "[{0}][{1}] {2}";
    public const string FailureSource = "LogDatalog";

    /// <summary>The request header that carries the client token.</summary>
    public const string TOKEN_HEADER = "DD-API-KEY";

    private static readonly HttpClient sharedClient = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
    private static readonly JsonWriterOptions writerOptions = new JsonWriterOptions
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public string ddsource;
    public string host;
    public string service;
    public string status;
    public string message;

    public LogDatadog(Log record, string guid)
    {
        record.ThrowIfNull(nameof(record));
        ddsource = "QZLogs";
        host = guid ?? string.Empty;
        service = LogConfig.ApplicationName ?? string.Empty;
        status = record.Level.ToString();
        message = Extensions.FormatInvariant(DATADOG_LOG_TEMPLATE, record.SourceType.ToString(), record.Source, record.Message);
    }

    public string createDatadogLogJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("ddsource", ddsource);
            writer.WriteString("host", host);
            writer.WriteString("service", service);
            writer.WriteString("status", status);
            writer.WriteString("message", message);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>POST of this one record (as a batch of one) to the intake address, the token in its header.</summary>
    public HttpRequestMessage CreateHttpLogMessage() =>
        CreateHttpBatchMessage(new Uri(LogConfig.DatadogBaseURL, UriKind.Absolute), new[] { createDatadogLogJson() });

    /// <summary>POST of records' JSON objects, as one JSON array, to the address; the client token in its header.</summary>
    public static HttpRequestMessage CreateHttpBatchMessage(Uri address, IEnumerable<string> records)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, address);
        request.Headers.TryAddWithoutValidation(TOKEN_HEADER, LogConfig.DatadogAPIKey ?? string.Empty);
        request.Content = new StringContent(RemoteLogSink.BatchJson(records), Encoding.UTF8, "application/json");
        return request;
    }

    /// <summary>
    /// Sends this record alone at once; true for an answer with status 200. Any other status logs one error record
    /// of source type <see cref="SourceTypes.Logs"/>, which is never posted itself.
    /// </summary>
    public async Task<bool> PublishLog()
    {
        if (!RemoteAddress.TryAccept(LogConfig.DatadogBaseURL, out _, out _))
        {
            return false;
        }

        using var request = CreateHttpLogMessage();
        using var response = await sharedClient.SendAsync(request).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.OK)
        {
            return true;
        }

        string body = string.Empty;
        try
        {
            body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The body is only informative.
        }

        LogManagement.LogError(FailureSource, Extensions.FormatInvariant("Response Code: {0} Response: {1}", StatusName(response.StatusCode), body), SourceTypes.Logs);
        return false;
    }

    internal static string StatusName(HttpStatusCode code) =>
        Enum.IsDefined(typeof(HttpStatusCode), code) ? code.ToString() : ((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
