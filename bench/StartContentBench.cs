using System.Diagnostics;

namespace Rankrunner.Bench;

/// <summary>
/// The content part of the window's start, headless: the library read, every scene validated, the main menu
/// built; first cold (the compiler's share included), then warm with a fresh loader.
/// </summary>
public static class StartContentBench
{
    public static void Run()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        for (int round = 0; round < 3; round++)
        {
            string data = Path.Combine(Path.GetTempPath(), "rankrunner-bench-start", Guid.NewGuid().ToString("N"));
            long t0 = Stopwatch.GetTimestamp();
            var loader = Rankrunner.Game.GameComponents.Loader(content);
            using var host = new GameHost(new HostOptions { DataDir = data });
            long t1 = Stopwatch.GetTimestamp();
            loader.Install(host);
            long t2 = Stopwatch.GetTimestamp();
            var report = new ContentValidator(loader).Validate();
            long t3 = Stopwatch.GetTimestamp();
            host.Scenes.LoadNow(0);
            long t4 = Stopwatch.GetTimestamp();
            string version = ContentVersion.Of(content);
            long t5 = Stopwatch.GetTimestamp();
            Console.WriteLine($"start-content {(round == 0 ? "cold" : "warm")}: host {Ms(t0, t1):0.0} ms, library {Ms(t1, t2):0.0} ms, " +
                              $"validation {Ms(t2, t3):0.0} ms ({report.Scenes} scenes, ok {report.Ok}), first scene {Ms(t3, t4):0.0} ms, content version {Ms(t4, t5):0.0} ms ({version})");
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
