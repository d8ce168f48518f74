using Raylib_cs;

namespace Rankrunner.Desktop;

/// <summary>--check-screenshot: a picture that is missing, blank or a single colour means the window drew nothing.</summary>
public static unsafe class ScreenshotCheck
{
    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        if (!File.Exists(path))
        {
            errors.WriteLine($"{path}: no such file.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Width == 0 || image.Height == 0)
        {
            errors.WriteLine($"{path}: not a readable picture.");
            return 1;
        }
        var colors = Raylib.LoadImageColors(image);
        int n = image.Width * image.Height;
        var seen = new HashSet<int>();
        for (int i = 0; i < n; i += 7)
        {
            var c = colors[i];
            seen.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        output.WriteLine($"{path}: {image.Width}x{image.Height}, {seen.Count} distinct colours.");
        if (seen.Count < 16)
        {
            errors.WriteLine($"{path}: the picture is blank or nearly one colour.");
            return 1;
        }
        return 0;
    }
}
