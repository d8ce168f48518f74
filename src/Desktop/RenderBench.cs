using System.Diagnostics;
using Raylib_cs;
using Rankrunner.Desktop.Demo;
using Rankrunner.Desktop.Rendering;
using Rankrunner.Engine;

namespace Rankrunner.Desktop;

/// <summary>
/// --bench: the demo scene with 1,000 more mixed shapes and its UI at 1280x720, measured frame by frame, then a
/// bare loop drawing the same instanced meshes with the same shader, so the window's overhead shows side by side.
/// </summary>
public static class RenderBench
{
    const int Warmup = 60;
    const int Measured = 300;

    public static int Run(DesktopOptions options, TextWriter output)
    {
        if (!DesktopApp.HasDisplay())
        {
            Console.Error.WriteLine("rankrunner --bench: no display (run under xvfb-run).");
            return DesktopApp.ExitNoDisplay;
        }
        var o = new DesktopOptions { ContentDir = options.ContentDir, Width = 1280, Height = 720, Bench = true, DataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "rankrunner-bench"), Seed = 1, FontPath = options.FontPath };
        DesktopApp.OpenWindow(o, vsync: false);
        using var host = GameHostFactory.Create(o, 1280, 720, out var loader);
        if (loader is null || !DemoScene.Load(host, loader, 1000))
        {
            Console.Error.WriteLine("rankrunner --bench: the demo level could not be loaded.");
            Raylib.CloseWindow();
            return 1;
        }
        // The sparks fountain makes objects on purpose; leave it out to see what the window itself allocates.
        host.Scenes.Active!.Find("World")!.GetComponent<DemoEffects>()!.BurstAt = null;
        AddWidgets(host.Scenes.Active!.Find("Canvas")!, 15);
        var app = new DesktopApp(o, host, null);
        app.Step(1f / 60f);
        double startup = DesktopApp.SinceProcessStart();
        for (int i = 0; i < Warmup; i++) app.Step(1f / 60f);

        var times = new double[Measured];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            app.Step(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int instances = app.SceneRenderer.InstancesDrawn;
        var layout = new UiLayout();
        layout.Update(host.Scenes.Active, 1280, 720);
        int widgets = layout.Elements.Count;

        var bare = Bare(app.SceneRenderer, SceneRenderer.LookOf(host.Scenes.Active, new SceneLookFinder()));
        app.Dispose();
        Raylib.CloseWindow();

        double median = Median(times), bareMedian = Median(bare);
        output.WriteLine($"scene: {instances} instances drawn, {widgets} UI elements, 1280x720");
        output.WriteLine($"start-up to first frame: {startup:0} ms (goal < 2000)");
        output.WriteLine($"window frame:  median {median:0.00} ms, p95 {Percentile(times, 0.95):0.00} ms (goal < 16.7)");
        output.WriteLine($"bare raylib:   median {bareMedian:0.00} ms, p95 {Percentile(bare, 0.95):0.00} ms (same instanced meshes, no game, no UI)");
        output.WriteLine($"ratio:         {median / bareMedian:0.00}x (goal <= 1.3)");
        output.WriteLine($"allocated:     {bytes / (double)Measured:0.0} bytes/frame once running (goal 0)");
        return 0;
    }

    /// <summary>A strip of small labelled panels along the bottom, so the UI holds about 40 widgets.</summary>
    static void AddWidgets(SceneObject canvas, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject("Cell" + i);
            obj.Transform.SetParent(canvas.Transform, keepWorld: false);
            var r = obj.AddComponent<UiRect>();
            r.AnchorMin = r.AnchorMax = new System.Numerics.Vector2(0.5f, 1f);
            r.OffsetMin = new System.Numerics.Vector2(-410 + i * 55, -60);
            r.OffsetMax = new System.Numerics.Vector2(-410 + i * 55 + 50, -20);
            obj.AddComponent<UiImage>().Color = new Rgba(20, 30, 50, 160);
            var label = obj.AddComponent<UiText>();
            label.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.FontSize = 20;
        }
    }

    static double[] Bare(SceneRenderer renderer, SceneLook look)
    {
        var batches = renderer.SnapshotSolid();
        var meshes = new Mesh[batches.Count];
        for (int i = 0; i < batches.Count; i++) meshes[i] = GpuMesh.Upload(PrimitiveMeshes.For(batches[i].Shape));
        var shader = LitShader.Load(out var locs);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var camera = renderer.LastCamera;
        SceneRenderer.SetLook(shader, locs, look, camera.Position);
        var times = new double[Measured];
        for (int f = -Warmup; f < Measured; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < batches.Count; i++) Raylib.DrawMeshInstanced(meshes[i], material, batches[i].Instances, batches[i].Instances.Length);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (f >= 0) times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(shader);
        return times;
    }

    static double Median(double[] t) => Percentile(t, 0.5);

    static double Percentile(double[] t, double p)
    {
        var sorted = (double[])t.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}
