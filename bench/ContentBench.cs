/*
 * Writes a small content folder to the temp directory, then times what the loader and host make of
 * it. Run builds the written scene once cold and seven times more; only the cold build is loaded
 * into the host, woken and stepped to time its animators, while the rebuilds serve for timing
 * alone. The files Write produces refer to one another by name, so a renamed id, child or path has
 * to change in each place that uses it.
 */
using System.Diagnostics;
using System.Text;

namespace Rankrunner.Bench;

/// <summary>
/// Loading a 5,000-object scene from JSON (plain objects, template copies with overrides, references between
/// objects, animators), then 500 running animators whose looping clips move children and fire events.
/// </summary>
public static class ContentBench
{
    public static void Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "rankrunner-bench-content", Guid.NewGuid().ToString("N"));
        try
        {
            Write(root);
            var loader = new ContentLoader(root);
            loader.LoadLibrary();
            var entry = loader.LoadBuildList()[0];
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder its data directory lies in.
            using var host = new GameHost(new HostOptions { DataDir = Path.Combine(root, "data") });

            var cold = Stopwatch.StartNew();
            var first = loader.BuildScene(host, entry, 0);
            cold.Stop();
            var times = new double[7];
            long bytes = 0;
            for (int i = 0; i < times.Length; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                loader.BuildScene(host, entry, 0);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Overwritten on each pass, so the printed allocation is that of the last build,
                // not a sum or mean; other threads' allocations aren't counted.
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(times);
            Console.WriteLine($"content-load: 5000 objects from {new FileInfo(Path.Combine(root, entry.File)).Length / 1024} KiB of JSON: " +
                              $"first {cold.Elapsed.TotalMilliseconds:0.0} ms, median {times[times.Length / 2]:0.0} ms, worst {times[^1]:0.0} ms, {bytes / 1024.0 / 1024.0:0.0} MiB allocated");

            long w0 = Stopwatch.GetTimestamp();
            host.Scenes.LoadBuilt(first);
            host.Frame(1f / 60f);
            Console.WriteLine($"content-load: waking and starting it: {Stopwatch.GetElapsedTime(w0).TotalMilliseconds:0.0} ms");

            host.RunFrames(120);
            var r = Measure.Frames(host, 1000);
            Console.WriteLine($"animators: 500 looping clips (3 tracks, 2 events each) over the 5000 objects: {r}");
        }
        finally
        {
            // An exception thrown here would replace one already on its way out of the try, so a
            // delete that fails with IOException just leaves the folder behind.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    static void Write(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        Directory.CreateDirectory(Path.Combine(root, "animations"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": [ { "name": "Big", "file": "scenes/Big.json" } ] }""");
        File.WriteAllText(Path.Combine(root, "balance.json"), """{ "crateSize": [1, 1, 1] }""");
        // Top and Lamp are children that the crate template below has to provide. The position and
        // rotation tracks end where they began (360 degrees is 0), so the loop has no visible
        // jump.
        File.WriteAllText(Path.Combine(root, "animations/Bob.json"), """
            { "states": [ { "name": "Bob", "length": 1, "loop": true,
                "tracks": [ { "path": "Top", "property": "position", "keys": [[0, 0, 1, 0], [0.5, 0, 1.5, 0], [1, 0, 1, 0]] },
                            { "path": "Top", "property": "rotation", "keys": [[0, 0, 0, 0], [1, 0, 360, 0]] },
                            { "path": "Lamp", "property": "active", "keys": [[0, 1], [0.5, 0]] } ],
                "events": [ { "time": 0.25, "method": "Play" }, { "time": 0.75, "method": "Play" } ] } ] }
            """);
        File.WriteAllText(Path.Combine(root, "templates/Crate.json"), """
            { "name": "Crate", "root": { "id": "crate", "name": "Crate", "tag": "DBox",
              "components": [ { "type": "MeshRenderer", "Shape": "Box", "Color": "#a0522d", "Size": "$crateSize" }, { "type": "AudioSource", "Volume": 0.5 } ],
              "children": [ { "name": "Top", "components": [ { "type": "MeshRenderer", "Color": "#c0c0c0" } ] },
                            { "name": "Lamp", "components": [ { "type": "MeshRenderer", "Shape": "Sphere" } ] },
                            { "name": "Base" }, { "name": "Label", "components": [ { "type": "Text3D" } ] } ] } }
            """);
        var sb = new StringBuilder("{ \"name\": \"Big\", \"objects\": [\n");
        // Each of the 1,000 roots brings four children, which makes the 5,000 objects: even
        // numbers are Crate copies with an animator (500), odd ones plain props. They stand on a
        // grid 40 wide, so number 83 is at x 3, z 2.
        for (int i = 0; i < 1000; i++)
        {
            if (i > 0) sb.Append(",\n");
            if (i % 2 == 0)
            {
                // With $$ only doubled braces interpolate, and the JSON keeps its single ones. The
                // 00 format keeps the colour at six digits: crate 108 gets #ff0800.
                sb.Append(System.Globalization.CultureInfo.InvariantCulture, $$"""
                    { "template": "Crate", "id": "c{{i}}", "name": "Crate{{i}}", "position": [{{i % 40}}, 0, {{i / 40}}], "rotation": [0, {{i % 360}}, 0],
                      "overrides": { "MeshRenderer": { "Color": "#ff{{i % 100:00}}00" }, "Top/MeshRenderer": { "Emission": 0.5 } },
                      "components": [ { "type": "Animator", "Controller": "anim:Bob" } ] }
                    """);
            }
            else
            {
                // An odd number's predecessor is always a crate, so the button of o7 targets c6's
                // AudioSource, which comes from the template.
                sb.Append(System.Globalization.CultureInfo.InvariantCulture, $$"""
                    { "id": "o{{i}}", "name": "Prop{{i}}", "tag": "Wall", "position": [{{i % 40}}, 0, {{i / 40}}], "scale": [1, 2, 1],
                      "components": [ { "type": "MeshRenderer", "Shape": "Cylinder", "Color": "#3a7bd5", "Size": [1, 2, 1], "CastShadow": true },
                                      { "type": "UiButton", "OnClick": [ { "target": "#c{{i - 1}}/AudioSource", "method": "Play" } ] } ],
                      "children": [ { "name": "Top" }, { "name": "Lamp", "active": false }, { "name": "Base", "position": [0, -1, 0] },
                                    { "name": "Label", "components": [ { "type": "UiText", "Text": "prop {{i}}", "FontSize": 18 } ] } ] }
                    """);
            }
        }
        sb.Append("\n] }\n");
        File.WriteAllText(Path.Combine(root, "scenes/Big.json"), sb.ToString());
    }
}
