using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Rankrunner.Desktop.Diagnostics;

/// <summary>
/// The moments of the start, in milliseconds from the process's start: the runtime up (our first line runs),
/// content read, validated, the window open, the sound device up, the first scene built, the first frame shown.
/// Marking reads the clock only; <c>--bench-start</c> prints the lines when the first frame has shown.
/// </summary>
public static class StartTimeline
{
    static readonly List<(string What, long At, double JitMs, long Methods)> Marks = new();
    static long _origin;

    /// <summary>The process's start as a clock reading, taken once (the runtime's own start-up comes before us).</summary>
    static long Origin()
    {
        if (_origin != 0) return _origin;
        long now = Stopwatch.GetTimestamp();
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _origin = now - (long)(sinceStart * Stopwatch.Frequency / 1000.0);
        return _origin;
    }

    /// <summary>Milliseconds since the process began.</summary>
    public static double Now() => (Stopwatch.GetTimestamp() - Origin()) * 1000.0 / Stopwatch.Frequency;

    public static void Mark(string what)
    {
        long origin = Origin();
        lock (Marks) Marks.Add((what, Stopwatch.GetTimestamp() - origin, System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, System.Runtime.JitInfo.GetCompiledMethodCount()));
    }

    /// <summary>The marks so far, in the order they were made, as (what, milliseconds since the process began).</summary>
    public static IReadOnlyList<(string What, double Ms, double JitMs, long Methods)> Read()
    {
        lock (Marks) return Marks.Select(m => (m.What, m.At * 1000.0 / Stopwatch.Frequency, m.JitMs, m.Methods)).ToList();
    }

    /// <summary>One line a mark: the time since the process began and since the mark before.</summary>
    public static string Describe()
    {
        var sb = new StringBuilder("Start timeline (ms since the process began, + since the line before):\n");
        double last = 0;
        foreach (var (what, ms, jit, methods) in Read())
        {
            sb.Append(CultureInfo.InvariantCulture, $"  {ms,7:0.0}  +{ms - last,6:0.0}  {what,-20} (compiler so far {jit,5:0} ms, {methods} methods)\n");
            last = ms;
        }
        return sb.ToString();
    }
}
