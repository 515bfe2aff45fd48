using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Services.Tests.Support;

/// <summary>
/// A loopback TCP listener that answers each request with bytes the test chooses, or never answers, so that size
/// caps and time-outs of the game's own HTTP readers can be tried.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public RawHttpServer(Func<Stream, Task> answer)
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await listener.AcceptTcpClientAsync(stop.Token);
                }
                catch (Exception)
                {
                    return;
                }

                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            Stream stream = client.GetStream();
                            await ReadHeaders(stream);
                            await answer(stream);
                        }
                        catch (Exception)
                        {
                            // The client gave up.
                        }
                    }
                });
            }
        });
    }

    public int Port { get; }

    public string Url => "http://127.0.0.1:" + Port + "/values";

    /// <summary>An answer with the given body and, when asked, its length.</summary>
    public static Func<Stream, Task> Answer(string body, bool withLength = true) => async stream =>
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        string head = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n" + (withLength ? "Content-Length: " + bytes.Length + "\r\n" : "") + "\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(bytes);
    };

    /// <summary>Headers read, then nothing until the test ends.</summary>
    public static Func<Stream, Task> Stall(CancellationToken until) => _ => Task.Delay(Timeout.Infinite, until);

    private static async Task ReadHeaders(Stream stream)
    {
        var seen = new StringBuilder();
        var one = new byte[1];
        while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1)
        {
            seen.Append((char)one[0]);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
