using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Busline.FaultChild.Harness;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for the tests and the fault runs, on a port of its own. Each request's path
/// picks an answer from the routes given; an answer writes raw bytes, so a caller can send anything a broken server
/// might: a stalled body, a redirect loop, a huge document, garbage. Unknown paths get 404. Disposing stops it and
/// cuts every connection.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Dictionary<string, Func<Stream, CancellationToken, Task>> routes = new(StringComparer.Ordinal);
    private int requests;

    public LocalHttpServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Requests answered so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Answers a path with raw bytes written by <paramref name="answer"/>.</summary>
    public LocalHttpServer Route(string path, Func<Stream, CancellationToken, Task> answer)
    {
        lock (routes) routes[path] = answer;
        return this;
    }

    /// <summary>Answers a path with 200 and a JSON body.</summary>
    public LocalHttpServer Json(string path, string body) => Route(path, (s, c) => Write(s, Answer(200, "OK", body), c));

    /// <summary>Answers a path with its headers at once (announcing <paramref name="announced"/> bytes) and the
    /// first bytes of the body, then nothing more until the server stops: a server that stalls half-way.</summary>
    public LocalHttpServer Stalling(string path, string bodyStart, int announced = 500) => Route(path, async (s, c) =>
    {
        await Write(s, Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {announced}\r\n\r\n{bodyStart}"), c);
        await Task.Delay(Timeout.Infinite, c);
    });

    /// <summary>Answers a path with a JSON document of about <paramref name="bytes"/> bytes streamed without a
    /// length, so only a cap on what is read can stop it.</summary>
    public LocalHttpServer Huge(string path, int bytes = 1024 * 1024) => Route(path, async (s, c) =>
    {
        await Write(s, Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n{\"pad\":\""), c);
        var chunk = Encoding.ASCII.GetBytes(new string('x', 16 * 1024));
        for (int sent = 0; sent < bytes; sent += chunk.Length) await s.WriteAsync(chunk, c);
    });

    /// <summary>Answers a path with a redirect to itself, for ever.</summary>
    public LocalHttpServer RedirectLoop(string path) =>
        Route(path, (s, c) => Write(s, Answer(302, "Found", "", $"Location: {path}\r\n"), c));

    /// <summary>Answers a path with a redirect to <paramref name="location"/> (another scheme, another server).</summary>
    public LocalHttpServer Redirect(string path, string location) =>
        Route(path, (s, c) => Write(s, Answer(302, "Found", "", $"Location: {location}\r\n"), c));

    /// <summary>Answers a path with 200 and a body of raw bytes, which need not be text at all.</summary>
    public LocalHttpServer Bytes(string path, byte[] body) => Route(path, (s, c) => Write(s,
        [.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), .. body], c));

    /// <summary>A complete answer with a status, headers and a body.</summary>
    public static byte[] Answer(int status, string reason, string body, string headers = "Content-Type: application/json\r\n")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} {reason}\r\n{headers}Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    public static async Task Write(Stream s, byte[] bytes, CancellationToken cancel)
    {
        await s.WriteAsync(bytes, cancel);
        await s.FlushAsync(cancel);
    }

    private async Task AcceptLoop()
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
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream, stop.Token);
                Interlocked.Increment(ref requests);
                Func<Stream, CancellationToken, Task>? answer;
                lock (routes) routes.TryGetValue(path ?? "", out answer);
                if (answer == null) await Write(stream, Answer(404, "Not Found", "{}"), stop.Token);
                else await answer(stream, stop.Token);
            }
            catch (Exception)
            {
                // A client that went away, or the server stopping: nothing to report.
            }
        }
    }

    private static async Task<string?> ReadRequestPath(Stream s, CancellationToken cancel)
    {
        var buffer = new byte[4096];
        var text = new StringBuilder();
        while (!text.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await s.ReadAsync(buffer, cancel);
            if (n == 0) return null;
            text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        var first = text.ToString().Split("\r\n")[0].Split(' ');
        return first.Length >= 2 ? first[1] : null;
    }

    /// <summary>A port on which nothing listens (taken and released at once), for "the server is down".</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
