using Raylib_cs;

namespace Rankrunner.Desktop;

/// <summary>
/// --check-screenshot: a picture that is missing, or nearly all one colour, means the window drew nothing. A
/// screen of few colours (a menu in the built-in pixel font on a plain panel) has drawn something all the same:
/// what counts is whether anything but the background covers a visible share of it.
/// </summary>
public static unsafe class ScreenshotCheck
{
    /// <summary>The share of the picture that must differ from its most common colour: a few lines of text do.</summary>
    const double MinDrawn = 0.005;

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
        var counts = new Dictionary<int, int>();
        int sampled = 0;
        for (int i = 0; i < n; i += 7)
        {
            var c = colors[i];
            int key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);
            counts[key] = counts.GetValueOrDefault(key) + 1;
            sampled++;
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        int background = counts.Values.Max();
        double drawn = 1.0 - (double)background / sampled;
        output.WriteLine($"{path}: {image.Width}x{image.Height}, {counts.Count} distinct colours, {drawn:P1} off the background colour.");
        if (drawn < MinDrawn)
        {
            errors.WriteLine($"{path}: the picture is blank or nearly one colour.");
            return 1;
        }
        return 0;
    }
}
