using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests.Input;

/// <summary>A shipped scene driven through the window's input path: devices set by hand, the router, a layout.</summary>
sealed class ShippedScreen : IDisposable
{
    public readonly TestHost T;
    public readonly FakeDevices Dev = new();
    public readonly UiLayout Layout = new();
    public readonly InputRouter Router;
    readonly Scene _first;

    public ShippedScreen(string scene, Action<TestHost>? before = null)
    {
        T = ShippedContent.Load(scene, t =>
        {
            t.Host.Config.Set("connectivityCheckUrl", "http://127.0.0.1:1/");
            before?.Invoke(t);
        });
        _first = T.Host.Scenes.Active!;
        Router = new InputRouter(T.Host);
        Frame(3);
    }

    public void Frame(int n = 1) => Dev.Frame(T, Router, Layout, n);

    /// <summary>Presses a key for <paramref name="hold"/> frames, then lets it go for one.</summary>
    public void Key(Key key, int hold = 1)
    {
        Dev.KeyDown(key);
        Frame(hold);
        Dev.KeyUp(key);
        Frame();
    }

    public GameController Gc => T.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;

    public SceneObject Hud(string name) => Gc.canvas!.Transform.Find(name)!.SceneObject;

    public string Focused => Router.Focused?.SceneObject.Name ?? "none";

    /// <summary>Where the player is: another scene, the menu on top, or play.</summary>
    public string Landing =>
        T.Host.Scenes.Active != _first ? "scene " + T.Host.Scenes.Active!.Name : Router.Menu?.SceneObject.Name ?? "play";

    public bool InFirstScene => T.Host.Scenes.Active == _first;

    public void Dispose() => T.Dispose();
}
