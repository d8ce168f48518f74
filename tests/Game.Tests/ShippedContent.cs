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

    /// <summary>
    /// The game's content on a square floor with a hero (tagged "Player") and nothing else: <paramref name="hero"/>
    /// dresses the hero before the first frame runs.
    /// </summary>
    public static TestHost Arena(int seed, float floorSize, Action<SceneObject> hero, Action<TestHost>? before = null)
    {
        var t = new TestHost(seed: seed);
        before?.Invoke(t);
        Install(t);
        var floor = t.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(floorSize, 1, floorSize);
        var player = t.Create("Hero");
        player.Tag = "Player";
        hero(player);
        t.Step();
        return t;
    }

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
