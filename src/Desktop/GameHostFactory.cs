using Rankrunner.Desktop.Ads;
using Rankrunner.Desktop.Demo;
using Rankrunner.Engine;

namespace Rankrunner.Desktop;

/// <summary>
/// Makes the running game for the window: the host with its data folder, seed and settings (config.json, then
/// RANKRUNNER_name from the environment, then --set), and the first scene.
/// </summary>
public static class GameHostFactory
{
    /// <summary>
    /// config.json read as the validator reads it, then RANKRUNNER_name and --set over it. A faulty config.json
    /// adds its faults and gives the overrides alone.
    /// </summary>
    public static GameConfig LoadConfig(string contentDir, IEnumerable<KeyValuePair<string, string>> overrides, List<string>? faults = null) =>
        LoadConfig(NewLoader(contentDir), overrides, faults ?? new List<string>());

    static GameConfig LoadConfig(ContentLoader loader, IEnumerable<KeyValuePair<string, string>> overrides, List<string> faults)
    {
        GameConfig config;
        try
        {
            config = loader.LoadConfig();
        }
        catch (ContentException e)
        {
            faults.AddRange(e.Faults);
            config = new GameConfig();
        }
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            if (e.Key is string key && key.StartsWith("RANKRUNNER_", StringComparison.Ordinal) && e.Value is string value)
                config.Set(key["RANKRUNNER_".Length..], value);
        }
        foreach (var (k, v) in overrides) config.Set(k, v);
        return config;
    }

    static void Print(LogLevel level, string line) => (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine($"[{level}] {line}");

    public static GameHost Create(DesktopOptions options, int width, int height) => Create(options, width, height, out _);

    /// <param name="validate">
    /// Whether every scene file is built once here before the first scene starts; the window passes false and
    /// checks them beside its first frames instead (<see cref="BackgroundValidation"/>).
    /// </param>
    public static GameHost Create(DesktopOptions options, int width, int height, out ContentLoader? loader, bool installContent = true, bool validate = true)
    {
        var contentLoader = NewLoader(options.ContentDir);
        var configFaults = new List<string>();
        var config = LoadConfig(contentLoader, options.Settings, configFaults);
        // The platform logs refused addresses before the host exists: its lines go to the console too.
        var platformLog = new Log();
        platformLog.Written += Print;
        string? language = options.Language is null ? null : SystemPlatform.LanguageCode(options.Language) ?? options.Language;
        var host = new GameHost(new HostOptions
        {
            Platform = new SystemPlatform(platformLog, language),
            DataDir = options.DataDir,
            Seed = options.Seed,
            Config = config,
            Ads = HouseAds.Create(config, platformLog),
            ScreenWidth = width,
            ScreenHeight = height,
        });
        host.Log.Written += Print;
        Diagnostics.StartTimeline.Mark("host made");
        // Said while the host was made, before anyone listened: the console hears it now.
        if (host.Settings.Damage is { } damage) Print(LogLevel.Warning, damage);
        host.Content.Root = options.ContentDir;
        // Every level played is recorded (a replay records nothing of its own), so its run can be kept and raced.
        host.Recorder.Enabled = options.ReplayFile is null && !options.Bench;
        host.Recorder.ContentVersionOf(options.ContentDir);
        loader = installContent ? InstallContent(host, options.ContentDir, contentLoader, configFaults, validate) : null;
        return host;
    }

    /// <summary>
    /// Reads the content's library and build list into the host so scenes load from their files. Faulty content
    /// is reported with every fault (file, object, field) and gives null: the window then closes with exit code 1
    /// rather than play half a game.
    /// </summary>
    public static ContentLoader? InstallContent(GameHost host, string contentDir) => InstallContent(host, contentDir, NewLoader(contentDir), new List<string>(), validate: true);

    static ContentLoader? InstallContent(GameHost host, string contentDir, ContentLoader loader, List<string> configFaults, bool validate)
    {
        if (ContentPaths.Problem(contentDir) is { } problem)
        {
            host.Log.Error(problem);
            return null;
        }
        try
        {
            // The validator's rules: a faulty config.json stops the start like any other faulty file.
            if (configFaults.Count > 0) throw new ContentException(configFaults);
            loader.Install(host);
            Diagnostics.StartTimeline.Mark("content read");
            // Every scene file is built once, as --validate builds them, so a level with faults stops the start
            // rather than the game when the player reaches it.
            if (!validate) return loader;
            var report = new ContentValidator(loader).Validate();
            if (!report.Ok) throw new ContentException(report.Faults);
            return loader;
        }
        catch (ContentException e)
        {
            host.Log.Error(e.Message);
            host.Scenes.Loader = null;
            return null;
        }
    }

    /// <summary>A loader of the content folder that knows the game's components.</summary>
    public static ContentLoader NewLoader(string contentDir) =>
        Rankrunner.Game.GameComponents.Loader(contentDir);

    /// <summary>
    /// Loads the scene asked for by name or build index; with none, the first of the build list (the main menu).
    /// "Demo" (also what an empty build list starts with) is the demo level, content/scenes/Demo.json.
    /// </summary>
    public static bool LoadFirstScene(GameHost host, ContentLoader? loader, string? scene, int extraShapes = 0)
    {
        if (loader is null) return false; // the faults are in the log
        bool noLevels = host.Scenes.BuildList.Count == 0;
        if (scene == DemoScene.Name || (scene is null && noLevels)) return DemoScene.Load(host, loader, extraShapes);
        if (noLevels)
        {
            host.Log.Error($"Scene '{scene}': the build list has no levels yet (--scene Demo shows the demo level).");
            return false;
        }
        int index = scene is null ? 0 : int.TryParse(scene, out int i) ? i : host.Scenes.IndexOf(scene);
        if (index < 0 || index >= host.Scenes.BuildList.Count)
        {
            host.Log.Error($"No scene '{scene}' in the build list.");
            return false;
        }
        host.Scenes.LoadNow(index);
        return host.Scenes.Active is not null;
    }
}
