using System.Diagnostics;
using Rankrunner.Desktop.Demo;
using Rankrunner.Desktop.Rendering;
using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop;

/// <summary>
/// --bench: the demo scene with 1,000 more mixed shapes and its UI at 1280x720, measured frame by frame, then a
/// bare loop drawing the same instanced meshes with the same shader and the same UI calls through the drawing
/// library's own functions, so the window's overhead for one picture shows side by side; a second bare loop
/// draws the 3D alone. With --screenshot both pictures are written (the bare one with "-bare" added).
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
        if (!DesktopApp.OpenWindow(o, vsync: false)) return DesktopApp.ExitNoDisplay;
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

        // One window frame's UI and 3D texts, written down call by call, so a bare loop can draw the same picture.
        var uiCalls = new Ui.UiCallList();
        Ui.UiDraw.Recording = uiCalls;
        app.Step(1f / 60f, options.Screenshot);
        Ui.UiDraw.Recording = null;

        // The bare loops and the window take turns frame by frame, so all meet the same load on a shared machine.
        using var bareLoop = new BareLoop(app.SceneRenderer, SceneRenderer.LookOf(host.Scenes.Active, new SceneLookFinder()));
        for (int i = 0; i < Warmup; i++)
        {
            bareLoop.Frame(null);
            bareLoop.Frame(uiCalls);
        }
        if (options.Screenshot is { } shot) bareLoop.Frame(uiCalls, BareShot(shot));
        var times = new double[Measured];
        var bare = new double[Measured];
        var bareUi = new double[Measured];
        var game = new double[Measured];
        var scene3d = new double[Measured];
        var overlay = new double[Measured];
        var present = new double[Measured];
        var collect = new double[Measured];
        long bytes = 0;
        host.Timer.ResetTotals();
        for (int i = 0; i < Measured; i++)
        {
            long b0 = Stopwatch.GetTimestamp();
            bareLoop.Frame(null);
            bare[i] = Stopwatch.GetElapsedTime(b0).TotalMilliseconds;

            b0 = Stopwatch.GetTimestamp();
            bareLoop.Frame(uiCalls);
            bareUi[i] = Stopwatch.GetElapsedTime(b0).TotalMilliseconds;

            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            app.Step(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            var ft = app.LastTimes;
            game[i] = ft.Game;
            scene3d[i] = ft.Scene;
            overlay[i] = ft.Overlay;
            present[i] = ft.Present;
            collect[i] = app.SceneRenderer.CollectMs;
        }
        int instances = app.SceneRenderer.InstancesDrawn;
        int drawCalls = app.SceneRenderer.DrawCalls, culled = app.SceneRenderer.Culled;
        var layout = new UiLayout();
        layout.Update(host.Scenes.Active, 1280, 720);
        int widgets = layout.Elements.Count;
        bareLoop.Dispose();
        app.Dispose();
        Raylib.CloseWindow();

        double median = Median(times), bareMedian = Median(bare), bareUiMedian = Median(bareUi);
        output.WriteLine($"scene: {instances} instances drawn, {widgets} UI elements, 1280x720");
        output.WriteLine($"start-up to first frame: {startup:0} ms (goal < 2000)");
        output.WriteLine($"window frame:  median {median:0.00} ms, p95 {Percentile(times, 0.95):0.00} ms (goal < 16.7)");
        output.WriteLine($"  of which:    game frame + input + layout {Median(game):0.00}, 3D submission {Median(scene3d):0.00} (scene walk {Median(collect):0.00}), 3D texts + UI {Median(overlay):0.00}, finish + present {Median(present):0.00} (medians, ms)");
        var stages = new System.Text.StringBuilder("  engine stages (mean ms):");
        for (int i = 0; i < FrameTimer.StageCount; i++)
            stages.Append(' ').Append(FrameTimer.NameOf((FrameStage)i)).Append(' ').Append(host.Timer.MeanMs((FrameStage)i).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        output.WriteLine(stages.ToString());
        output.WriteLine($"bare raylib:   median {bareUiMedian:0.00} ms, p95 {Percentile(bareUi, 0.95):0.00} ms (same picture: solid, shadows, transparent, then the same {uiCalls.Count} UI and text calls; no game)");
        output.WriteLine($"bare 3D only:  median {bareMedian:0.00} ms, p95 {Percentile(bare, 0.95):0.00} ms (same batches, no UI, no texts; all three take frames in turn)");
        output.WriteLine($"ratio:         {median / bareUiMedian:0.00}x against the same picture (goal <= 1.15), {median / bareMedian:0.00}x against the 3D only");
        output.WriteLine($"draw calls:    {drawCalls} instanced, {culled} shapes and shadows culled");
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

    /// <summary>
    /// The same batches the window drew (solid, shadow discs, transparent) with the same shaders, camera and
    /// depth states, and nothing else.
    /// </summary>
    sealed class BareLoop : IDisposable
    {
        readonly List<SceneRenderer.Batch> _batches;
        readonly Mesh[] _meshes;
        readonly Shader _shader, _flatShader;
        readonly LitShader.Locations _locs;
        readonly Material _material, _flatMaterial;
        readonly Camera3D _camera;
        bool _disposed;

        public BareLoop(SceneRenderer renderer, SceneLook look)
        {
            _batches = renderer.Snapshot();
            _meshes = new Mesh[_batches.Count];
            for (int i = 0; i < _batches.Count; i++)
                _meshes[i] = GpuMesh.Upload(_batches[i].Shape is { } shape ? PrimitiveMeshes.Variant(shape, _batches[i].Variant)! : PrimitiveMeshes.ShadowDisc(_batches[i].Variant));
            _shader = LitShader.Load(out var locs);
            _locs = locs;
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            _flatShader = LitShader.LoadFlat(out var flatLocs);
            _flatMaterial = Raylib.LoadMaterialDefault();
            _flatMaterial.Shader = _flatShader;
            _camera = renderer.LastCamera;
            SceneRenderer.SetLook(_shader, locs, look, _camera.Position);
            SceneRenderer.SetLook(_flatShader, flatLocs, look, _camera.Position);
        }

        /// <summary>One frame: the batches, then <paramref name="ui"/>'s calls over them when given.</summary>
        public void Frame(Ui.UiCallList? ui, string? screenshot = null)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(_camera);
            for (int i = 0; i < _batches.Count; i++)
            {
                var b = _batches[i];
                if (b.Transparent && (i == 0 || !_batches[i - 1].Transparent)) Rlgl.DisableDepthMask();
                if (b.Shape is null) Raylib.SetShaderValue(_shader, _locs.SoftEdge, 1f, ShaderUniformDataType.Float);
                Raylib.DrawMeshInstanced(_meshes[i], b.Flat ? _flatMaterial : _material, b.Instances, b.Instances.Length);
                if (b.Shape is null) Raylib.SetShaderValue(_shader, _locs.SoftEdge, 0f, ShaderUniformDataType.Float);
            }
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            ui?.Draw();
            if (screenshot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var m in _meshes) Raylib.UnloadMesh(m);
            Raylib.UnloadShader(_shader);
            Raylib.UnloadShader(_flatShader);
        }
    }

    /// <summary>Where the bare loop's picture goes beside the window's: "shot.png" gives "shot-bare.png".</summary>
    static string BareShot(string path) => Path.ChangeExtension(Path.GetFullPath(path), null) + "-bare.png";

    static double Median(double[] t) => Percentile(t, 0.5);

    static double Percentile(double[] t, double p)
    {
        var sorted = (double[])t.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}
