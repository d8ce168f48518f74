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

    /// <summary>Why a content folder cannot be used at all, or null when it has a build list to read.</summary>
    public static string? Problem(string contentDir)
    {
        if (File.Exists(Path.Combine(contentDir, "build.json"))) return null;
        if (!Directory.Exists(contentDir)) return $"The content folder '{contentDir}' does not exist; use --content DIR.";
        try
        {
            Directory.GetFileSystemEntries(contentDir);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return $"The content folder '{contentDir}' cannot be read ({e.Message}); use --content DIR.";
        }
        return $"No content in '{contentDir}' (build.json is missing); use --content DIR.";
    }

    /// <summary>
    /// The content folder a level maker edits: the nearest content/ at or above the working directory, else the
    /// repository's above the executable (a build's own copy is refreshed only by the next build), else the default.
    /// </summary>
    public static string Source()
    {
        string beside = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "content"));
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.GetFullPath(Path.Combine(dir.FullName, "content"));
                if (candidate != beside && File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
            }
        return Default();
    }
}
