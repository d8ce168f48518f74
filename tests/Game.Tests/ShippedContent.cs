using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>The game's own content, as the window loads it, for tests that play shipped scenes.</summary>
public static class ShippedContent
{
    public static string Dir => Path.Combine(AppContext.BaseDirectory, "content");

    public static void Install(TestHost t) =>
        new ContentLoader(Dir).RegisterAssembly(typeof(GameController).Assembly).Install(t.Host);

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
