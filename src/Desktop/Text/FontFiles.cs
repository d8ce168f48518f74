namespace Rankrunner.Desktop.Text;

/// <summary>
/// Where the game's faces are: the fonts folder beside the executable (the player archives carry DejaVu Sans, so
/// the game reads the same on a machine without it, Windows included), else the system's DejaVu.
/// </summary>
public static class FontFiles
{
    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";
    public const string SystemFolder = "/usr/share/fonts/truetype/dejavu";

    public static string Find(string file) => Find(file, AppContext.BaseDirectory);

    public static string Find(string file, string executableDir)
    {
        var beside = Path.Combine(executableDir, "fonts", file);
        return File.Exists(beside) ? beside : Path.Combine(SystemFolder, file);
    }
}
