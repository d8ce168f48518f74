/*
 * Checks that scene loads requested by build index or by name are carried out at the end of a
 * frame, and that bad requests leave the active scene alone. UseBuildList gives the host three
 * entries and a loader that records its calls. A test then asks for a load, steps one frame and
 * looks at the active scene.
 */
namespace Rankrunner.Engine.Tests;

public class SceneManagerTests
{
    sealed class Loads : Component
    {
        public int Target;
        protected internal override void Update()
        {
            Host.Scenes.LoadScene(Target);
            // The load waits for the end of the frame: this scene is still the active one.
            Still = Host.Scenes.Active == SceneObject.Scene;
        }
        public bool Still;
    }

    /// <summary>
    /// The loader does not open the json names; it builds a scene in memory with one root named
    /// after the entry, which a test can look up.
    /// </summary>
    static void UseBuildList(TestHost t, List<(string Name, int Index)> loaded)
    {
        t.Host.Scenes.SetBuildList(new[] { new BuildEntry("MainMenu", "a.json"), new BuildEntry("FirstIntro", "b.json"), new BuildEntry("Level1", "c.json") });
        t.Host.Scenes.Loader = (host, entry, index) =>
        {
            loaded.Add((entry.Name, index));
            var scene = new Scene(host, entry.Name, index);
            scene.Stage(new SceneObject("Root of " + entry.Name));
            return scene;
        };
    }

    [Fact]
    public void LoadByIndexOrName_TakesEffectAtFrameEnd_AndReportsBuildIndex()
    {
        using var t = new TestHost();
        var loaded = new List<(string, int)>();
        UseBuildList(t, loaded);
        var loader = t.Add<Loads>("L");
        // Set before the step because Update reads it. The load destroys this component's object
        // too, so it cannot ask for scene 2 again during the later load by name.
        loader.Target = 2;
        t.Step();
        Assert.True(loader.Still);
        Assert.Equal(2, t.Host.Scenes.ActiveBuildIndex);
        Assert.Equal("Level1", t.Host.Scenes.Active!.Name);
        Assert.True(loader.SceneObject.IsDestroyed);
        t.Host.Scenes.LoadScene("FirstIntro");
        t.Step();
        Assert.Equal(1, t.Host.Scenes.ActiveBuildIndex);
        Assert.Equal(new[] { ("Level1", 2), ("FirstIntro", 1) }, loaded);
        Assert.NotNull(t.Host.Scenes.Active.Find("Root of FirstIntro"));
    }

    [Fact]
    public void UnknownSceneOrIndex_IsLoggedAndNothingChanges()
    {
        using var t = new TestHost(allowErrors: true);
        UseBuildList(t, new());
        var before = t.Host.Scenes.Active;
        // Valid indexes are 0 to 2. Both requests log an error, which is why the host is created
        // with allowErrors.
        t.Host.Scenes.LoadScene(7);
        t.Host.Scenes.LoadScene("Nowhere");
        t.Step();
        Assert.Same(before, t.Host.Scenes.Active);
        Assert.Equal(2, t.Errors.Count);
    }
}
