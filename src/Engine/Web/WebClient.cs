using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;

namespace Rankrunner.Engine;

/// <summary>
/// HTTP GET for the game: only http(s), a size cap on the body, decoding by the reply's charset, one deadline
/// for the whole request (headers and body: a server that stalls mid-body is given up), and results handed to
/// the main thread by <see cref="Poll"/>. A request belongs to whoever asked for it (the scene, for the game)
/// and is cancelled when that owner goes. Nothing blocks the frame.
/// </summary>
public sealed class WebClient : IDisposable
{
    public const int DefaultMaxBytes = 64 * 1024;

    /// <summary>The whole request, headers and body, gets this long.</summary>
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(10);

    readonly HttpClient _http;
    readonly Log _log;
    readonly ConcurrentQueue<WebRequest> _finished = new();
    readonly List<WebRequest> _running = new();

    // Replies may name the older code pages (windows-1251, koi8-r, windows-1254, windows-1256 ...) that the
    // runtime only decodes once their provider is registered; without it they would be read as UTF-8.
    static WebClient() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public WebClient(Log log, HttpMessageHandler? handler = null)
    {
        _log = log;
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        // Our own deadline covers the body too; the client's would stop at the headers.
        _http.Timeout = Timeout.InfiniteTimeSpan;
    }

    public int RunningCount => _running.Count;

    /// <summary>The whole-request deadline of requests started from now on.</summary>
    public TimeSpan Deadline { get; set; } = DefaultDeadline;

    /// <summary>Who a new request belongs to (the host answers with the active scene).</summary>
    public Func<object?>? CurrentOwner { get; set; }

    /// <summary>Starts a GET; yield the request from a routine to wait for it.</summary>
    public WebRequest Get(string url, int maxBytes = DefaultMaxBytes)
    {
        var request = new WebRequest(url, maxBytes) { Owner = CurrentOwner?.Invoke() };
        if (!SystemPlatform.IsWebAddress(url))
        {
            Fail(request, $"Refused address '{url}': only http and https are fetched.");
            _finished.Enqueue(request);
            _running.Add(request);
            return request;
        }
        _running.Add(request);
        request.Cancel.CancelAfter(Deadline);
        var deadline = Deadline;
        _ = Task.Run(() => RunAsync(request, deadline));
        return request;
    }

    /// <summary>Cancels every running request of an owner (a scene that is unloading); they finish as network errors.</summary>
    public void CancelOwnedBy(object owner)
    {
        foreach (var r in _running)
        {
            if (!ReferenceEquals(r.Owner, owner) || r.Finished) continue;
            r.Cancelled = true;
            r.Cancel.Cancel();
        }
    }

    async Task RunAsync(WebRequest request, TimeSpan deadline)
    {
        var token = request.Cancel.Token;
        try
        {
            using var reply = await _http.GetAsync(request.Url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            request.StatusCode = (int)reply.StatusCode;
            if (reply.Content.Headers.ContentLength is long declared && declared > request.MaxBytes)
            {
                Fail(request, $"Reply from '{request.Url}' is {declared} bytes, more than the {request.MaxBytes} allowed.");
                return;
            }
            await using var stream = await reply.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = new byte[Math.Min(request.MaxBytes + 1, 1 << 20)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length) break;
                int n = await stream.ReadAsync(buffer.AsMemory(total, buffer.Length - total), token).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
            }
            if (total > request.MaxBytes)
            {
                Fail(request, $"Reply from '{request.Url}' is larger than the {request.MaxBytes} bytes allowed.");
                return;
            }
            request.Text = Decode(buffer.AsSpan(0, total), reply.Content.Headers.ContentType);
            if (!reply.IsSuccessStatusCode)
                request.Error = $"HTTP/1.1 {(int)reply.StatusCode} {reply.ReasonPhrase}";
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            Fail(request, request.Cancelled
                ? $"Request for '{request.Url}' was cancelled: the scene that asked for it has gone."
                : $"No complete reply from '{request.Url}' within {deadline.TotalSeconds:0.#} s.");
        }
        // Whatever goes wrong on the way, the routine must not take an empty body for a reply.
        catch (Exception e)
        {
            Fail(request, e.Message);
        }
        finally
        {
            request.Finished = true;
            _finished.Enqueue(request);
        }
    }

    static void Fail(WebRequest request, string error)
    {
        request.IsNetworkError = true;
        request.Error = error;
        request.Text = "";
    }

    static string Decode(ReadOnlySpan<byte> body, MediaTypeHeaderValue? type)
    {
        Encoding encoding = Encoding.UTF8;
        var charset = type?.CharSet?.Trim('"', ' ');
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset); }
            // An unknown charset, or one the runtime refuses to decode (utf-7), is read as UTF-8.
            catch (Exception e) when (e is ArgumentException or NotSupportedException) { encoding = Encoding.UTF8; }
        }
        string text = encoding.GetString(body);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>Publishes finished requests on the main thread; called at the start of every frame.</summary>
    public void Poll()
    {
        while (_finished.TryDequeue(out var request))
        {
            request.IsDone = true;
            _running.Remove(request);
            request.Cancel.Dispose();
            if (request.Error is not null && request.IsNetworkError && !request.Cancelled) _log.Info($"Web request failed: {Log.EscapeLine(request.Error)}");
        }
    }

    /// <summary>Blocks until every running request has finished (tests and shutdown only).</summary>
    public void WaitForAll(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            bool all = true;
            foreach (var r in _running) if (!r.Finished) { all = false; break; }
            if (all) break;
#pragma warning disable RS0030 // outside the frame: tests and shutdown wait here for the worker threads
            Thread.Sleep(5);
#pragma warning restore RS0030
        }
        Poll();
    }

    public void Dispose()
    {
        foreach (var r in _running)
        {
            r.Cancelled = true;
            if (!r.Finished) r.Cancel.Cancel();
        }
        _http.Dispose();
    }
}
