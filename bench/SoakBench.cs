using System.Diagnostics;
using Rankrunner.Game;
using Rankrunner.Game.Tests.Playthrough;

namespace Rankrunner.Bench;

/// <summary>
/// Bot play without a window through every level of the build list, round and round, for SOAK_MINUTES (5 unless
/// set), each level for at most 20 s of game time. Every half minute it prints the heap after a full collection,
/// how many scenes are still alive (loaded ones that nothing should hold any more) and the errors logged: a flat
/// heap and one live scene are what a long session needs.
/// </summary>
public static class SoakBench
{
    const int LevelFrames = 20 * 60;

    public static void Run()
    {
        double minutes = double.TryParse(Environment.GetEnvironmentVariable("SOAK_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out double m) ? m : 5;
        using var t = new TestHost(seed: 7, allowErrors: true);
        t.Host.Config.Set("connectivityCheckUrl", "http://127.0.0.1:1/");
        var loader = GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content"));
        loader.Install(t.Host);
        var levels = new List<int>();
        for (int i = 0; i < t.Host.Scenes.BuildList.Count; i++)
            if (t.Host.Scenes.BuildList[i].Name.StartsWith("Level", StringComparison.Ordinal)) levels.Add(i);
        var scenes = new List<WeakReference<Scene>>();
        var clock = Stopwatch.StartNew();
        var report = TimeSpan.Zero;
        long frames = 0;
        int played = 0, finished = 0, died = 0;
        string? firstError = null;
        t.Host.Log.Written += (level, line) => { if (level == LogLevel.Error) firstError ??= line; };
        Console.WriteLine($"soak: {levels.Count} levels, {minutes:0.#} min, at most {LevelFrames / 60} s of game time each");
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            t.Host.Scenes.LoadNow(levels[played % levels.Count]);
            t.Step();
            scenes.Add(new WeakReference<Scene>(t.Host.Scenes.Active!));
            var bot = new LevelBot(t) { UseSkills = true };
            while (bot.Frames < LevelFrames && !bot.Finished && !bot.Dead) bot.Play(bot.Frames + 1);
            frames += bot.Frames;
            played++;
            if (bot.Finished) finished++;
            if (bot.Dead) died++;
            if (clock.Elapsed >= report)
            {
                report += TimeSpan.FromSeconds(30);
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                int alive = scenes.Count(w => w.TryGetTarget(out _));
                scenes.RemoveAll(w => !w.TryGetTarget(out _));
                Console.WriteLine($"  {clock.Elapsed.TotalSeconds,5:0} s: {played,5} levels ({finished} finished, {died} died), {frames / 1e6:0.00} M frames, " +
                                  $"heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB, {alive} scenes alive, {t.Host.Log.ErrorCount} errors");
            }
        }
        Console.WriteLine($"soak: {played} levels, {frames / 1e6:0.00} M frames in {clock.Elapsed.TotalMinutes:0.0} min, {t.Host.Log.ErrorCount} errors{(firstError is null ? "" : ", the first: " + firstError)}");
    }
}
