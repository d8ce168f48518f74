namespace Rankrunner.Game.Tests;

/// <summary>The game's own content, as the window loads it, for tests that play shipped scenes.</summary>
public static class ShippedContent
{
    public static string Dir => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Every level of the build list (scenes named "Level…"), in play order, as test cases: a level added to the build
    /// list is tested without touching the tests.
    /// </summary>
    public static TheoryData<string> Levels
    {
        get
        {
            var data = new TheoryData<string>();
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Dir, "build.json")));
            foreach (var entry in doc.RootElement.GetProperty("scenes").EnumerateArray())
                if (entry.GetProperty("name").GetString() is { } name && name.StartsWith("Level", StringComparison.Ordinal)) data.Add(name);
            return data;
        }
    }

    public static void Install(TestHost t) =>
        GameComponents.Loader(Dir).Install(t.Host);

    /// <summary>A fresh host with the named scene loaded and one frame run; <paramref name="before"/> prepares the store.</summary>
    public static TestHost Load(string scene, Action<TestHost>? before = null)
    {
        var t = new TestHost();
        before?.Invoke(t);
        Install(t);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf(scene));
        t.Step();
        return t;
    }
}
