using System.Diagnostics;
using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop;

/// <summary>
/// --bench-levels: every level of the build list in the window at 1280x720, the hero running through it,
/// measured frame by frame: load time, median and p95 frame time, and bytes allocated per frame. The main menu
/// (build index 0) comes first: its live backdrop is a small level of its own and must stay as cheap. The Horde scene
/// (300 zombies, not in the play order) comes last, with its frames per second. With --scene only that scene is measured.
/// </summary>
public static class LevelRenderBench
{
    const int Warmup = 90;
    const int Measured = 300;

    /// <summary>300 zombies chasing the hero: logic, physics, navigation, animation and drawing of a crowd, measured last.</summary>
    const string HordeScene = "Horde";

    public static int Run(DesktopOptions options, TextWriter output)
    {
        if (!DesktopApp.HasDisplay())
        {
            Console.Error.WriteLine("rankrunner --bench-levels: no display (run under xvfb-run).");
            return DesktopApp.ExitNoDisplay;
        }
        var o = new DesktopOptions
        {
            ContentDir = options.ContentDir, Width = 1280, Height = 720, Bench = true, Seed = 1, FontPath = options.FontPath,
            DataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "rankrunner-bench-levels"),
        };
        if (!DesktopApp.OpenWindow(o, vsync: false)) return DesktopApp.ExitNoDisplay;
        using var host = GameHostFactory.Create(o, 1280, 720, out var loader);
        if (loader is null)
        {
            Raylib.CloseWindow();
            return 1;
        }
        DesktopApp? app = null;
        var times = new double[Measured];
        var game = new double[Measured];
        var scene3d = new double[Measured];
        var present = new double[Measured];
        var walk = new double[Measured];
        for (int index = 0; index < host.Scenes.BuildList.Count; index++)
        {
            string name = host.Scenes.BuildList[index].Name;
            if (options.Scene is not null ? name != options.Scene : index != 0 && !name.StartsWith("Level", StringComparison.Ordinal) && name != HordeScene) continue;
            long l0 = Stopwatch.GetTimestamp();
            host.Scenes.LoadNow(index);
            double loadMs = Stopwatch.GetElapsedTime(l0).TotalMilliseconds;
            app ??= new DesktopApp(o, host, null);
            // The hero runs on along the level, turning now and then, as a player would.
            for (int i = 0; i < Warmup; i++) Frame(app, host, i);
            long bytes = 0, gameBytes = 0;
            for (int i = 0; i < Measured; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Frame(app, host, Warmup + i);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                gameBytes += host.Timer.FrameBytes;
                game[i] = app.LastTimes.Game;
                scene3d[i] = app.LastTimes.Scene;
                present[i] = app.LastTimes.Present;
                walk[i] = app.SceneRenderer.CollectMs;
            }
            Array.Sort(times);
            Array.Sort(game);
            Array.Sort(scene3d);
            Array.Sort(present);
            Array.Sort(walk);
            string fps = name == HordeScene ? $" ({1000.0 / times[Measured / 2]:0} fps median, goal >= 60)" : "";
            output.WriteLine($"{name}: load {loadMs:0.0} ms, frame median {times[Measured / 2]:0.00} ms, p95 {times[Measured * 95 / 100]:0.00} ms, " +
                             $"{bytes / (double)Measured:0.0} bytes/frame (game {gameBytes / (double)Measured:0.0}){fps}; medians: game {game[Measured / 2]:0.00}, 3D {scene3d[Measured / 2]:0.00} (scene walk {walk[Measured / 2]:0.00}), present {present[Measured / 2]:0.00} ms; {app.SceneRenderer.TrianglesDrawn} triangles");
        }
        app?.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    static void Frame(DesktopApp app, GameHost host, int i)
    {
        float v = (i / 120) % 2 == 0 ? 0.3f : -0.3f;
        host.Input.SetAxes(1f, v);
        app.Step(1f / 60f);
    }
}
