using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests.Input;

/// <summary>The shipped HUD driven through the window's input path, from each device.</summary>
public class HudInputTests
{
    sealed class Play : IDisposable
    {
        public readonly TestHost T;
        public readonly FakeDevices Dev = new();
        public readonly UiLayout Layout = new();
        public readonly InputRouter Router;

        public Play(string scene)
        {
            T = ShippedContent.Load(scene, t => t.Host.Config.Set("connectivityCheckUrl", "http://127.0.0.1:1/"));
            Router = new InputRouter(T.Host);
            Frame(3);
        }

        public void Frame(int n = 1) => Dev.Frame(T, Router, Layout, n);

        public void Key(Key key, int hold = 1)
        {
            Dev.KeyDown(key);
            Frame(hold);
            Dev.KeyUp(key);
            Frame();
        }

        public SceneObject Hud(string name) =>
            T.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!.canvas!.Transform.Find(name)!.SceneObject;

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Escape_PausesDuringPlay_ThenTheMenuTakesIt_AndResumes()
    {
        using var p = new Play("Level1");
        var panel = p.Hud("PausePanel");
        p.Key(Engine.Key.Escape);
        p.Frame();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, p.T.Host.Time.TimeScale);
        Assert.Equal("PausePanel", p.Router.Menu?.SceneObject.Name);
        Assert.Equal("Resume", p.Router.Focused?.SceneObject.Name);
        p.Key(Engine.Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, p.T.Host.Time.TimeScale);
    }
}
