namespace Rankrunner.Desktop;

/// <summary>What the command line asked the window for.</summary>
public sealed record DesktopOptions
{
    public string ContentDir { get; init; } = "";
    public string? Scene { get; init; }
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? Language { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public string? ScriptFile { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Settings { get; init; } = Array.Empty<KeyValuePair<string, string>>();
    public bool Bench { get; init; }
    public string? FontPath { get; init; }
    public bool CheckScreenshot { get; init; }

    /// <summary>Live reload: the content folder is watched and the running scene swapped on every change.</summary>
    public bool Watch { get; init; }

    /// <summary>The debug views switched on at start (keys switch them in play).</summary>
    public Rankrunner.Game.Debug.DebugView DebugViews { get; init; }

    /// <summary>A kept run to play back instead of the devices (--replay), with or without a window.</summary>
    public string? ReplayFile { get; init; }
    public bool Headless { get; init; }

    /// <summary>Fixed-step runs (frames, script) wait for each frame's moment of wall time, 60 a second.</summary>
    public bool Realtime { get; init; }

    /// <summary>Print the start's timeline (process start to the first frame shown) once the first frame shows.</summary>
    public bool BenchStart { get; init; }
}
