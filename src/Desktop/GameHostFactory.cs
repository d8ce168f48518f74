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
    public static GameConfig LoadConfig(string contentDir, IEnumerable<KeyValuePair<string, string>> overrides, Log? log = null)
    {
        var config = new GameConfig();
        string file = Path.Combine(contentDir, "config.json");
        if (File.Exists(file))
        {
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
                foreach (var p in doc.RootElement.EnumerateObject())
                    config.Set(p.Name, p.Value.ValueKind == System.Text.Json.JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText());
            }
            catch (System.Text.Json.JsonException e)
            {
                log?.Error($"{file}: {e.Message}");
            }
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

    public static GameHost Create(DesktopOptions options, int width, int height, out ContentLoader? loader)
    {
        var config = LoadConfig(options.ContentDir, options.Settings);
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
        host.Content.Root = options.ContentDir;
        loader = InstallContent(host, options.ContentDir);
        return host;
    }

    /// <summary>
    /// Reads the content's library and build list into the host so scenes load from their files. Faulty content
    /// is reported with every fault (file, object, field) and gives null: the window then closes with exit code 1
    /// rather than play half a game.
    /// </summary>
    public static ContentLoader? InstallContent(GameHost host, string contentDir)
    {
        if (!File.Exists(Path.Combine(contentDir, "build.json")))
        {
            host.Log.Error($"No content in '{contentDir}' (build.json is missing); use --content DIR.");
            return null;
        }
        try
        {
            var loader = Rankrunner.Game.GameComponents.Loader(contentDir);
            loader.Install(host);
            return loader;
        }
        catch (ContentException e)
        {
            host.Log.Error(e.Message);
            host.Scenes.Loader = null;
            return null;
        }
    }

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
