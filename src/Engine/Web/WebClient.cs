using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;

namespace Rankrunner.Engine;

/// <summary>
/// HTTP GET for the game: only http(s), a size cap on the body, decoding by the reply's charset, and
/// results handed to the main thread by <see cref="Poll"/>. Nothing blocks the frame.
/// </summary>
public sealed class WebClient : IDisposable
{
    public const int DefaultMaxBytes = 64 * 1024;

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
        _http.Timeout = TimeSpan.FromSeconds(10);
    }

    public int RunningCount => _running.Count;

    /// <summary>Starts a GET; yield the request from a routine to wait for it.</summary>
    public WebRequest Get(string url, int maxBytes = DefaultMaxBytes)
    {
        var request = new WebRequest(url, maxBytes);
        if (!SystemPlatform.IsWebAddress(url))
        {
            Fail(request, $"Refused address '{url}': only http and https are fetched.");
            _finished.Enqueue(request);
            _running.Add(request);
            return request;
        }
        _running.Add(request);
        _ = Task.Run(() => RunAsync(request));
        return request;
    }

    async Task RunAsync(WebRequest request)
    {
        try
        {
            using var reply = await _http.GetAsync(request.Url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            request.StatusCode = (int)reply.StatusCode;
            if (reply.Content.Headers.ContentLength is long declared && declared > request.MaxBytes)
            {
                Fail(request, $"Reply from '{request.Url}' is {declared} bytes, more than the {request.MaxBytes} allowed.");
                return;
            }
            await using var stream = await reply.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var buffer = new byte[Math.Min(request.MaxBytes + 1, 1 << 20)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length) break;
                int n = await stream.ReadAsync(buffer.AsMemory(total, buffer.Length - total)).ConfigureAwait(false);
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
            if (request.Error is not null && request.IsNetworkError) _log.Info($"Web request failed: {request.Error}");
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

    public void Dispose() => _http.Dispose();
}
