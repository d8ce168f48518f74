using System.Diagnostics;

namespace Rankrunner.Bench;

/// <summary>
/// The shipped main menu and intro, headless: how long each takes to load, and a frame's cost and allocations
/// once running (the menu idles with its banner; the intro's three timelines play).
/// </summary>
public static class MenuBench
{
    public static void Run()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var loader = Rankrunner.Game.GameComponents.Loader(content);
        var config = loader.LoadConfig();
        // No network during a measurement: every request is refused at once.
        foreach (var setting in new[] { Rankrunner.Game.GameSettings.ConnectivityCheckUrl, Rankrunner.Game.GameSettings.CommentsCountUrl, Rankrunner.Game.GameSettings.CommentNamesUrl }) config.Set(setting.Key, "");
        using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench-menu"), Config = config });
        loader.Install(host);
        foreach (var (name, index) in new[] { ("MainMenu", 0), ("FirstIntro", 1) })
        {
            var load = Stopwatch.StartNew();
            host.Scenes.LoadNow(index);
            load.Stop();
            host.RunFrames(30);
            var r = Measure.Frames(host, 500);
            Console.WriteLine($"menu: {name} loads in {load.Elapsed.TotalMilliseconds:0.0} ms; {r}");
        }
    }
}
