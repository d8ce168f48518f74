/*
 * Times a step call by call, then sorts the timings to read off median, 99th percentile and worst.
 * No iteration is discarded, so a caller wanting warm figures must warm up first.
 */
using System.Diagnostics;

namespace Rankrunner.Bench;

/// <summary>Runs frames and reports median and worst milliseconds and bytes allocated per frame.</summary>
public static class Measure
{
    public readonly record struct Result(double MedianMs, double P99Ms, double MaxMs, double BytesPerFrame)
    {
        public override string ToString() =>
            $"median {MedianMs:0.000} ms, p99 {P99Ms:0.000} ms, max {MaxMs:0.000} ms, {BytesPerFrame:0.0} bytes/frame";
    }

    public static Result Frames(GameHost host, int frames, float dt = 1f / 60f) => Run(frames, () => host.Frame(dt));

    public static Result Run(int iterations, Action step)
    {
        var times = new double[iterations];
        // Read after the timings array exists, so that array is not charged to the step; the
        // counter covers the calling thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(times);
        // Needs at least one iteration; with 1000, the median is times[500] and p99 times[990].
        return new Result(times[iterations / 2], times[(int)(iterations * 0.99)], times[^1], (after - before) / (double)iterations);
    }
}
