/*
 * Checks the steps around opening the window: merging settings, refusing bad font files and
 * displays, and judging whether a screenshot shows a picture. The file tests work on temporary
 * files with unique names and delete them in a finally block. Environment variables belong to the
 * whole process, so the tests that change them clear them or put the old values back, also when an
 * assertion fails.
 */
using Raylib_cs;

namespace Rankrunner.Desktop.Tests;

public class StartupTests
{
    [Fact]
    public void Settings_ComeFromConfigFile_ThenEnvironment_ThenCommandLine()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rankrunner-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "config.json"), """{ "a": "file", "b": "file", "c": "file" }""");
            // Key "a" is set in one place, "b" in two and "c" in three, so each value read back
            // names the source that won. The RANKRUNNER_ prefix is not part of the setting's key.
            Environment.SetEnvironmentVariable("RANKRUNNER_b", "env");
            Environment.SetEnvironmentVariable("RANKRUNNER_c", "env");
            var config = GameHostFactory.LoadConfig(dir, new[] { new KeyValuePair<string, string>("c", "line") });
            Assert.Equal(("file", "env", "line"), (config.Get("a"), config.Get("b"), config.Get("c")));
        }
        finally
        {
            // Setting null removes the variable; left in place, it would override the files of
            // later LoadConfig calls in this process.
            Environment.SetEnvironmentVariable("RANKRUNNER_b", null);
            Environment.SetEnvironmentVariable("RANKRUNNER_c", null);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The first row shows that a comment in the JSON is accepted. 1e309 is beyond the largest
    /// double, about 1.8e308, yet the fault must quote it as written and not as infinity.
    /// </summary>
    [Theory]
    [InlineData("// the shipped settings\n{ \"a\": \"file\" }", "")]
    [InlineData("[ \"a\" ]", "config.json: top level: expected a flat object of settings, got an array of 1")]
    [InlineData("{ \"a\": 1e309 }", "config.json: setting, field 'a': expected a number within ±1,000,000, got 1e309")]
    public void TheWindowReadsConfigAsTheValidatorDoes(string json, string fault)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rankrunner-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "config.json"), json);
            var faults = new List<string>();
            var config = GameHostFactory.LoadConfig(dir, new[] { new KeyValuePair<string, string>("b", "line") }, faults);
            // An empty expected fault stands for no faults at all, as the first of an empty list
            // is turned into "".
            Assert.Equal(fault, faults.FirstOrDefault() ?? "");
            // A refused file or value leaves the setting reading as an empty string, while the
            // command line's "b" still applies.
            Assert.Equal(fault.Length == 0 ? "file" : "", config.Get("a"));
            Assert.Equal("line", config.Get("b"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AFontFileThatIsNoFont_IsRefusedBeforeTheDrawingLibraryReadsIt()
    {
        string junk = Path.GetTempFileName();
        try
        {
            // Long enough to get past the length check, so it is the content that is refused; the
            // two bytes written next fail on length alone.
            File.WriteAllBytes(junk, System.Text.Encoding.ASCII.GetBytes("<html>not a font at all</html>"));
            Assert.Equal("is not a TrueType or OpenType font", Rankrunner.Desktop.Text.FontSet.NotAFont(junk));
            File.WriteAllBytes(junk, [0, 1]);
            Assert.Equal("is too short to be a font", Rankrunner.Desktop.Text.FontSet.NotAFont(junk));
            // Null is the answer for a usable font, here the application's own default.
            Assert.Null(Rankrunner.Desktop.Text.FontSet.NotAFont(DesktopApp.DefaultFont));
        }
        finally
        {
            File.Delete(junk);
        }
    }

    [Fact]
    public void ScreenshotCheck_FailsOnOneColour_PassesOnAPicture()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rankrunner-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string flat = Path.Combine(dir, "flat.png"), busy = Path.Combine(dir, "busy.png");
            // These images are made and drawn on the CPU, so no window is needed. Their pixels are
            // native memory that the garbage collector does not free, hence an UnloadImage after
            // each export.
            var one = Raylib.GenImageColor(64, 64, Color.SkyBlue);
            Raylib.ExportImage(one, flat);
            Raylib.UnloadImage(one);
            var gradient = Raylib.GenImageGradientLinear(64, 64, 45, Color.Red, Color.Blue);
            Raylib.ExportImage(gradient, busy);
            Raylib.UnloadImage(gradient);

            // A plain panel with a few lines of pixel-font text: two colours, yet something is drawn.
            string twoColours = Path.Combine(dir, "menu.png"), speck = Path.Combine(dir, "speck.png");
            var menu = Raylib.GenImageColor(200, 100, Color.DarkBlue);
            // The three bars cover 3 × 120 × 6 = 2160 of 20000 pixels, about 11 %. The speck below
            // covers 9 pixels. Both images have two colours, so counting colours alone could not
            // tell them apart.
            for (int line = 0; line < 3; line++) Raylib.ImageDrawRectangle(ref menu, 40, 20 + line * 25, 120, 6, Color.White);
            Raylib.ExportImage(menu, twoColours);
            Raylib.UnloadImage(menu);
            var dot = Raylib.GenImageColor(200, 100, Color.DarkBlue);
            Raylib.ImageDrawRectangle(ref dot, 10, 10, 3, 3, Color.White);
            Raylib.ExportImage(dot, speck);
            Raylib.UnloadImage(dot);

            // Run returns a process exit code: 0 for a picture, 1 for a blank one or for a file
            // that is not there. TextWriter.Null drops its messages.
            Assert.Equal(1, ScreenshotCheck.Run(flat, TextWriter.Null, TextWriter.Null));
            Assert.Equal(0, ScreenshotCheck.Run(busy, TextWriter.Null, TextWriter.Null));
            Assert.Equal(0, ScreenshotCheck.Run(twoColours, TextWriter.Null, TextWriter.Null));
            Assert.Equal(1, ScreenshotCheck.Run(speck, TextWriter.Null, TextWriter.Null));
            Assert.Equal(1, ScreenshotCheck.Run(Path.Combine(dir, "missing.png"), TextWriter.Null, TextWriter.Null));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The first row names a display that nothing is expected to serve; the second leaves DISPLAY
    /// unset, so only the Wayland variable is there to report.
    /// </summary>
    [Theory]
    [InlineData(":1234", null, "the display ':1234' (DISPLAY) does not answer")]
    [InlineData(null, "wayland-9", "the window needs an X display, and only WAYLAND_DISPLAY ('wayland-9') is set")]
    public void ADeadOrUnusableDisplay_IsRefusedBeforeTheWindowLibraryStarts(string? display, string? wayland, string expected)
    {
        // The real values are kept so that later tests in this process still find the machine's
        // display.
        string? savedDisplay = Environment.GetEnvironmentVariable("DISPLAY"), savedWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            // Only the start is compared, which leaves the rest of the message free to change.
            Assert.StartsWith(expected, DisplayCheck.Problem());
            Assert.Equal(DesktopApp.ExitNoDisplay, DesktopApp.Run(new DesktopOptions { Frames = 1 }));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", savedDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", savedWayland);
        }
    }

    [Fact]
    public void WithoutADisplay_TheWindowRefusesCleanly_WithExitCodeThree()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            // With both variables removed, HasDisplay and Run must agree: no display, and the exit
            // code kept for that case.
            Assert.False(DesktopApp.HasDisplay());
            Assert.Equal(DesktopApp.ExitNoDisplay, DesktopApp.Run(new DesktopOptions { Frames = 1 }));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
