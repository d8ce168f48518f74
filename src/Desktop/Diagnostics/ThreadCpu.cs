using System.Globalization;

namespace Rankrunner.Desktop.Diagnostics;

/// <summary>
/// Processor time of the window's main thread and of the software rasteriser's worker threads (named
/// "llvmpipe-N"), read from /proc: on a shared machine wall-clock frames swing with the load, while the work a
/// frame costs does not. Zero where /proc is not there.
/// </summary>
public static class ThreadCpu
{
    const double MsPerTick = 10.0; // USER_HZ is 100 on Linux

    public readonly record struct Sample(double MainMs, double RasterMs);

    public static Sample Now()
    {
        string dir = $"/proc/{Environment.ProcessId}/task";
        if (!Directory.Exists(dir)) return default;
        string self = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        long main = 0, raster = 0;
        foreach (var task in Directory.GetDirectories(dir))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(task, "stat")); }
            catch (IOException) { continue; } // the thread ended meanwhile
            // "pid (name) state ...": the name may hold spaces, so fields are counted after its closing bracket.
            int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
            if (open < 0 || close < open) continue;
            var fields = stat[(close + 2)..].Split(' ');
            if (fields.Length < 13) continue;
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            if (Path.GetFileName(task) == self) main += ticks;
            else if (stat.AsSpan(open + 1, close - open - 1).StartsWith("llvmpipe", StringComparison.Ordinal)) raster += ticks;
        }
        return new Sample(main * MsPerTick, raster * MsPerTick);
    }
}
