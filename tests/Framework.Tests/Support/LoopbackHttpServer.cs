/*
 * Answers HTTP requests on a free loopback port and records them for a test to inspect. The
 * constructor binds the port and leaves Serve running in the background, where it handles one
 * request at a time: record, wait for Delay and Gate, answer. Tests may change the public fields
 * between requests, and Dispose ends the loop by stopping the listener.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Framework.Tests;

/// <summary>A loopback HTTP listener that records requests and answers with a chosen status.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Request(string Method, string Path, string ContentType, string Body, string Token, int ClientPort);

    private readonly HttpListener listener = new HttpListener();
    public readonly ConcurrentQueue<Request> Requests = new();
    public int Status = 200;
    public string ResponseBody = "ok";
    public TimeSpan Delay = TimeSpan.Zero;

    /// <summary>When set, each answer waits for it (after the request was recorded).</summary>
    public Task Gate;

    public LoopbackHttpServer()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(Serve); // ends when the listener stops
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port. It must be read before Stop, and the socket
        // released so that the HttpListener can bind the same number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes this pending wait throw, which the catch turns into
                // a normal end of the loop.
                context = await listener.GetContextAsync();
            }
            catch
            {
                return;
            }

            using var reader = new StreamReader(context.Request.InputStream);
            string body = await reader.ReadToEndAsync();
            // Queued before the waits and the answer, so a test can see a request that is still
            // unanswered. Without a remote end point the port is 0.
            Requests.Enqueue(new Request(context.Request.HttpMethod, context.Request.Url.AbsolutePath, context.Request.ContentType, body,
                context.Request.Headers[Lumaris.Framework.LogDatadog.TOKEN_HEADER], context.Request.RemoteEndPoint?.Port ?? 0));
            if (Delay > TimeSpan.Zero) await Task.Delay(Delay);
            // Awaited inside the loop, so an incomplete gate also holds back the requests behind
            // this one.
            if (Gate != null) await Gate;
            try
            {
                context.Response.StatusCode = Status;
                var bytes = System.Text.Encoding.UTF8.GetBytes(ResponseBody);
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch
            {
                // The client may have given up.
            }
        }
    }

    /// <summary>Waits until at least <paramref name="count"/> requests arrived (or the time ran out).</summary>
    public bool WaitFor(int count, int timeoutMs = 5000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (Requests.Count < count && DateTime.UtcNow < until) Thread.Sleep(10);
        // Counted afresh, so a request that arrives just as the time runs out still counts.
        return Requests.Count >= count;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
