namespace Rankrunner.Engine;

/// <summary>
/// Checks a whole content folder without a window: config, balance, sounds, pictures, animations, templates,
/// the build list, and every scene file, each built into a throwaway host. Scenes are built but never made
/// active, so no hook of the game runs: validation is about the content, not about what the components do
/// with it. With any scene listed, one must be named "FirstIntro" (the menu's intro).
/// </summary>
public sealed class ContentValidator
{
    public const string IntroScene = "FirstIntro";

    readonly ContentLoader _loader;

    public ContentValidator(string root) => _loader = new ContentLoader(root);

    /// <summary>Checks with a loader that may already hold the library (the window's own, after its install).</summary>
    public ContentValidator(ContentLoader loader) => _loader = loader;

    public ContentValidator RegisterAssembly(System.Reflection.Assembly assembly)
    {
        _loader.RegisterAssembly(assembly);
        return this;
    }

    public ContentReport Validate()
    {
        var report = new ContentReport();
        var faults = report.Faults;
        if (!Directory.Exists(_loader.Root))
        {
            faults.Add($"{_loader.Root}: the content folder does not exist");
            return report;
        }
        _loader.ReadConfig(faults);
        _loader.ReadLibrary(faults);
        var library = _loader.Library;
        report.Templates = library.Templates.Count;
        report.Animations = library.Animations.Count;
        report.Sounds = library.Sounds.Count;
        report.Pictures = library.Pictures.Count;

        var entries = _loader.ReadBuildList(faults);
        if (entries.Count > 0 && !entries.Exists(e => e.Name == IntroScene))
            faults.Add($"build.json: top level, field 'scenes': expected a scene named \"{IntroScene}\" (the intro the main menu starts)");

        string dataDir = Path.Combine(Path.GetTempPath(), "rankrunner-validate", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new HostOptions { DataDir = dataDir });
            var listed = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < entries.Count; i++)
            {
                listed.Add(entries[i].File);
                if (_loader.BuildScene(host, entries[i].File, entries[i].Name, i, faults) is not null) report.Scenes++;
            }
            // Scene files that are not (yet) in the build list must still load.
            foreach (var file in _loader.Files("scenes"))
            {
                if (listed.Contains(file)) continue;
                if (_loader.BuildScene(host, file, null, -1, faults) is not null) report.Scenes++;
            }
        }
        finally
        {
            try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return report;
    }
}
