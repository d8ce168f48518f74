namespace Rankrunner.Game.Tests.Services;

/// <summary>
/// A build list of empty scenes for menu tests: the main menu, "FirstIntro" and four levels. A scene can be
/// given objects that are staged into it on load, so all of them wake before any starts, as in a real load.
/// </summary>
public static class TestScenes
{
    public static readonly string[] Names = { "MainMenu", "FirstIntro", "Level1", "Level2", "Level3", "Level4" };

    public static void Use(TestHost t, Func<int, IEnumerable<SceneObject>>? objects = null)
    {
        t.Host.Scenes.SetBuildList(Names.Select(n => new BuildEntry(n, $"scenes/{n}.json")));
        t.Host.Scenes.Loader = (host, entry, index) =>
        {
            var scene = new Scene(host, entry.Name, index);
            if (objects is not null)
                foreach (var root in objects(index)) scene.Stage(root);
            return scene;
        };
    }

    /// <summary>Loads a build index at once and returns the new scene.</summary>
    public static Scene Enter(TestHost t, int index)
    {
        t.Host.Scenes.LoadNow(index);
        return t.Host.Scenes.Active!;
    }

    /// <summary>Waits for every web request, then steps the frame in which waiting routines resume.</summary>
    public static void FinishWeb(TestHost t)
    {
        t.Host.Web.WaitForAll(TimeSpan.FromSeconds(15));
        t.Step();
    }
}
