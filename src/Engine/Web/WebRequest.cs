namespace Rankrunner.Engine;

/// <summary>
/// An HTTP GET running in the background. Its outcome becomes visible on the main thread at the start of a
/// frame, so a routine that yields it resumes on the main thread with everything filled in.
/// </summary>
public sealed class WebRequest
{
    internal WebRequest(string url, int maxBytes)
    {
        Url = url;
        MaxBytes = maxBytes;
    }

    public string Url { get; }
    public int MaxBytes { get; }

    /// <summary>Completed (successfully or not); set on the main thread.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when no reply arrived at all (no connection, time-out, refused address, over-size reply).</summary>
    public bool IsNetworkError { get; internal set; }

    /// <summary>The error text for a network error or an HTTP error status, else null.</summary>
    public string? Error { get; internal set; }

    /// <summary>HTTP status code; 0 without a reply.</summary>
    public int StatusCode { get; internal set; }

    /// <summary>The reply body decoded by its charset (UTF-8 when none is named); also set for error statuses.</summary>
    public string Text { get; internal set; } = "";

    /// <summary>Who asked for it (the scene, in the game); the request is cancelled when its owner goes.</summary>
    public object? Owner { get; internal init; }

    // Written by the worker, published by the main thread's poll.
    internal volatile bool Finished;

    internal volatile bool Cancelled;

    internal readonly CancellationTokenSource Cancel = new();
}
