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

    public static GameHost Create(DesktopOptions options, int width, int height)
    {
        var config = LoadConfig(options.ContentDir, options.Settings);
        var host = new GameHost(new HostOptions
        {
            DataDir = options.DataDir,
            Seed = options.Seed,
            Config = config,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        host.Content.Root = options.ContentDir;
        return host;
    }

    /// <summary>
    /// Loads the scene asked for by name or build index. Until levels are loaded from content files, the demo
    /// scene built in code is what the window shows ("Demo", or no scene given).
    /// </summary>
    public static bool LoadFirstScene(GameHost host, string? scene, int extraShapes = 0)
    {
        if (scene is null || scene == DemoScene.Name || host.Scenes.Loader is null)
        {
            if (scene is not null && scene != DemoScene.Name)
                host.Log.Warn($"Scene '{scene}': levels cannot be loaded from content yet; showing the demo scene.");
            host.Scenes.LoadBuilt(DemoScene.Build(host, extraShapes));
            host.Frame(0f);
            return true;
        }
        int index = int.TryParse(scene, out int i) ? i : host.Scenes.IndexOf(scene);
        if (index < 0 || index >= host.Scenes.BuildList.Count)
        {
            host.Log.Error($"No scene '{scene}' in the build list.");
            return false;
        }
        host.Scenes.LoadNow(index);
        return host.Scenes.Active is not null;
    }
}
