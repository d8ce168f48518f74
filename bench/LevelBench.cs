using System.Diagnostics;

namespace Rankrunner.Bench;

/// <summary>
/// Every level of the build list as shipped: how long it takes to load (building the scene from its file, waking
/// it, baking its navigation mesh, the first frame's start hooks), then the headless frame cost and the bytes
/// allocated per frame while enemies wander (stick at rest) and while the hero runs back and forth past them, and
/// the cost of the see-through pass the window runs before drawing; then the window's own figures for each level
/// when the desktop is built.
/// </summary>
public static class LevelBench
{
    const float Dt = 1f / 60f;
    const int Loads = 5;

    public static void Run()
    {
        var loader = Rankrunner.Game.GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content"));
        var config = loader.LoadConfig();
        var dataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench-levels");
        using var host = new GameHost(new HostOptions { DataDir = dataDir, Config = config });
        loader.Install(host);

        var levels = host.Scenes.BuildList.Select((e, i) => (e.Name, Index: i)).Where(e => e.Name.StartsWith("Level", StringComparison.Ordinal)).ToList();
        if (levels.Count == 0) Console.WriteLine("no level in build.json");
        foreach (var (name, index) in levels)
        {
            var loadMs = new double[Loads];
            for (int i = 0; i < Loads; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Scenes.LoadNow(index);
                host.Frame(Dt);
                loadMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            var scene = host.Scenes.Active!;
            int objects = 0;
            scene.ForEachObject(_ => objects++);
            double first = loadMs[0];
            Array.Sort(loadMs);
            Console.WriteLine($"{name}: {objects} objects, load {first:0.0} ms first, {loadMs[Loads / 2]:0.0} ms median " +
                              $"(navigation bake {host.Navigation.LastBakeMilliseconds:0.0} ms)");

            host.Input.SetAxes(0f, 0f);
            host.RunFrames(120);
            Console.WriteLine($"  enemies wandering: {Measure.Frames(host, 1200)}");

            int frame = 0;
            host.Timer.ResetTotals();
            var running = Measure.Run(1200, () =>
            {
                // Two seconds each way along the route, through the first enemies' reach.
                host.Input.SetAxes((frame++ / 120) % 2 == 0 ? 1f : -1f, 0f);
                host.Frame(Dt);
            });
            Console.WriteLine($"  hero running:      {running}");
            HordeBench.PrintStages(host, "    ");
            host.Input.SetAxes(0f, 0f);
            // The window's pass before drawing: sight lines from the camera to the hero through every renderer.
            var camera = host.MainCamera;
            Console.WriteLine($"  see-through pass:  {Measure.Run(1200, () => host.SeeThrough.Update(camera, Dt))}");
        }
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        RunWindowBench();
    }

    /// <summary>The same levels drawn in the window (`rankrunner --bench-levels`, under xvfb-run without a display).</summary>
    static void RunWindowBench()
    {
        string exe = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../src/Desktop/bin/Release/net10.0/rankrunner"));
        if (!File.Exists(exe))
        {
            Console.WriteLine($"levels in the window: build the desktop first (dotnet build src/Desktop -c Release); '{exe}' is missing.");
            return;
        }
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var start = new ProcessStartInfo(display ? exe : "xvfb-run") { UseShellExecute = false };
        if (!display)
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", exe }) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--bench-levels");
        Console.WriteLine("levels in the window:");
        using var p = Process.Start(start);
        p?.WaitForExit();
    }
}
