/*
 * Answers HTTP requests on the loopback address from a table of replies that the test fills with
 * Serve. The constructor starts listening and runs the accept loop in the background, which hands
 * each connection to its own task for one request and one reply. The table is shared between the
 * test and those tasks, so it is used only under its lock. Dispose ends the loop and frees the
 * port.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rankrunner.Game.Tests.Services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 and an ephemeral port, serving fixed replies by path for one test.
/// Unknown paths get a 404 with a body, like a real web host.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Dictionary<string, (int Status, byte[] Body, string ContentType)> _files = new(StringComparer.Ordinal);
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;

    public LoopbackServer()
    {
        _listener.Start();
        // Port 0 asks the system for a free port, so the real number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    public void Serve(string path, string body, int status = 200, string contentType = "text/plain") =>
        Serve(path, Encoding.UTF8.GetBytes(body), status, contentType);

    public void Serve(string path, byte[] body, int status = 200, string contentType = "text/plain")
    {
        // The slash is added here because request lines carry it: "a.txt" is stored as "/a.txt".
        // Serving a path again replaces its reply.
        lock (_files) _files["/" + path] = (status, body, contentType);
    }

    /// <summary>A free port with nothing listening on it: requests to it fail with a network error.</summary>
    public static string DeadUrl(string path)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/{path}";
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener ends the wait with an exception, which
            // is the normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                string requestLine = await reader.ReadLineAsync() ?? "";
                // Skips the headers up to the blank line; the end of the stream gives null and
                // stops it as well.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                // "GET /a.txt HTTP/1.1" gives "/a.txt"; a line with fewer than two parts counts as
                // "/".
                string path = requestLine.Split(' ') is { Length: >= 2 } parts ? parts[1] : "/";
                (int Status, byte[] Body, string ContentType) file;
                lock (_files)
                    file = _files.TryGetValue(path, out var found) ? found : (404, Encoding.UTF8.GetBytes("<h1>404 Not Found</h1>"), "text/html");
                string head = $"HTTP/1.1 {file.Status} {(file.Status == 200 ? "OK" : "Not Found")}\r\n" +
                              $"Content-Type: {file.ContentType}\r\nContent-Length: {file.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(file.Body);
                await stream.FlushAsync();
            }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // The loop uses the token source, so it gets up to two seconds to finish before that is
        // disposed.
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
