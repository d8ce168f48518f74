using System.Diagnostics;

namespace Rankrunner.Bench;

/// <summary>
/// The window's benchmark lives in the desktop build (it needs a window): this runs `rankrunner --bench`,
/// under xvfb-run when there is no display, and passes its figures through.
/// </summary>
public static class RenderBenchEntry
{
    public static void Run()
    {
        string exe = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../src/Desktop/bin/Release/net10.0/rankrunner"));
        if (!File.Exists(exe))
        {
            Console.WriteLine($"render: build the desktop first (dotnet build src/Desktop -c Release); '{exe}' is missing.");
            return;
        }
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var start = new ProcessStartInfo(display ? exe : "xvfb-run") { UseShellExecute = false };
        if (!display)
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", exe }) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--bench");
        using var p = Process.Start(start);
        p?.WaitForExit();
    }
}
