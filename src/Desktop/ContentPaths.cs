namespace Rankrunner.Desktop;

/// <summary>Where the content lives: next to the executable in a build, or the repository's content folder.</summary>
public static class ContentPaths
{
    public static string Default()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, "build.json"))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        return beside;
    }
}
