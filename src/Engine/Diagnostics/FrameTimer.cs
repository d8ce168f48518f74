using System.Diagnostics;

namespace Rankrunner.Engine;

/// <summary>
/// Where the last game frame's time went, stage by stage, and what it allocated. The host laps it as the frame
/// runs; the window's F3 overlay, the benches and the navigation bake read it. Reading and lapping allocate nothing.
/// </summary>
public sealed class FrameTimer
{
    public static readonly int StageCount = Enum.GetValues<FrameStage>().Length;

    static readonly string[] Names = ["input", "starts", "fixed steps", "physics", "frame steps", "routines", "navigation", "systems", "end of frame"];

    readonly long[] _current = new long[StageCount];
    readonly long[] _last = new long[StageCount];
    readonly long[] _sum = new long[StageCount];
    readonly long[] _bytes = new long[StageCount];
    readonly long[] _sumBytes = new long[StageCount];
    long _frameStart, _lapStart, _bytesStart, _lapBytes, _lastFrameTicks, _sumFrameTicks;
    int _summed;

    /// <summary>The stage's name as the overlay and the benches print it.</summary>
    public static string NameOf(FrameStage stage) => Names[(int)stage];

    /// <summary>Milliseconds of a stage in the last frame.</summary>
    public double LastMs(FrameStage stage) => ToMs(_last[(int)stage]);

    /// <summary>Milliseconds of the whole last game frame (every stage).</summary>
    public double FrameMs => ToMs(_lastFrameTicks);

    /// <summary>Bytes this thread allocated during the last game frame.</summary>
    public long FrameBytes { get; private set; }

    /// <summary>Frames added up since <see cref="ResetTotals"/>.</summary>
    public int TotalFrames => _summed;

    /// <summary>Mean milliseconds of a stage per frame since <see cref="ResetTotals"/>.</summary>
    public double MeanMs(FrameStage stage) => _summed == 0 ? 0 : ToMs(_sum[(int)stage]) / _summed;

    public double MeanFrameMs => _summed == 0 ? 0 : ToMs(_sumFrameTicks) / _summed;

    /// <summary>Bytes a stage allocated in the last frame.</summary>
    public long LastBytes(FrameStage stage) => _bytes[(int)stage];

    /// <summary>Mean bytes a stage allocated per frame since <see cref="ResetTotals"/>.</summary>
    public double MeanBytes(FrameStage stage) => _summed == 0 ? 0 : _sumBytes[(int)stage] / (double)_summed;

    /// <summary>Bytes allocated by the game frames since <see cref="ResetTotals"/>.</summary>
    public long TotalBytes { get; private set; }

    public void ResetTotals()
    {
        Array.Clear(_sum);
        Array.Clear(_sumBytes);
        _sumFrameTicks = 0;
        _summed = 0;
        TotalBytes = 0;
    }

    internal void BeginFrame()
    {
        Array.Clear(_current);
        Array.Clear(_bytes);
        _bytesStart = _lapBytes = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = _lapStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since the last lap to a stage (a stage may be lapped several times a frame).</summary>
    internal void Lap(FrameStage stage)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _current[(int)stage] += now - _lapStart;
        _bytes[(int)stage] += bytes - _lapBytes;
        _lapStart = now;
        _lapBytes = bytes;
    }

    internal void EndFrame()
    {
        Lap(FrameStage.EndOfFrame);
        _lastFrameTicks = _lapStart - _frameStart;
        FrameBytes = _lapBytes - _bytesStart;
        for (int i = 0; i < StageCount; i++)
        {
            _last[i] = _current[i];
            _sum[i] += _current[i];
            _sumBytes[i] += _bytes[i];
        }
        _sumFrameTicks += _lastFrameTicks;
        TotalBytes += FrameBytes;
        _summed++;
    }

    /// <summary>Milliseconds since a <see cref="Stopwatch.GetTimestamp"/> value, for stages outside the frame (a bake, a load).</summary>
    public static double MsSince(long timestamp) => ToMs(Stopwatch.GetTimestamp() - timestamp);

    static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
